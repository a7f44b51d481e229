using System.Runtime.CompilerServices;

namespace Vexal;

public enum FogMode
{
    /// <summary>From none at <see cref="RenderSettings.FogStartDistance"/> to full at <see cref="RenderSettings.FogEndDistance"/>.</summary>
    Linear = 1,

    /// <summary>What is seen through fog is e^(-density · distance).</summary>
    Exponential = 2,

    /// <summary>e^(-(density · distance)²).</summary>
    ExponentialSquared = 3,
}

/// <summary>
/// The scene's lighting and fog, for the running engine: the ambient light that lit shaders add to their
/// lights, and fog that cameras blend into what they draw by its distance in front of them.
/// </summary>
public static class RenderSettings
{
    private static readonly ConditionalWeakTable<Engine, Settings> s_settings = new();

    private static Settings Current => s_settings.GetValue(Engine.Require(), static _ => new());

    public static Color AmbientLight { get => Current.Ambient; set => Current.Ambient = value; }

    public static bool Fog { get => Current.Fog; set => Current.Fog = value; }

    public static Color FogColor { get => Current.FogColor; set => Current.FogColor = value; }

    public static FogMode FogMode
    {
        get => Current.FogMode;
        set => Current.FogMode = Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Fog modes are 1 (linear), 2 (exponential) and 3 (exponential squared).");
    }

    public static float FogDensity { get => Current.FogDensity; set => Current.FogDensity = Math.Max(0, value); }

    public static float FogStartDistance { get => Current.FogStart; set => Current.FogStart = value; }

    public static float FogEndDistance { get => Current.FogEnd; set => Current.FogEnd = value; }

    /// <summary>How much of a colour at <paramref name="distance"/> shows through the fog (1 with no fog).</summary>
    public static float FogVisibility(float distance)
    {
        var s = Current;
        if (!s.Fog)
            return 1;
        float d = MathF.Max(0, distance);
        return Math.Clamp(s.FogMode switch
        {
            FogMode.Linear => s.FogEnd > s.FogStart ? (s.FogEnd - d) / (s.FogEnd - s.FogStart) : d < s.FogEnd ? 1 : 0,
            FogMode.Exponential => MathF.Exp(-s.FogDensity * d),
            _ => MathF.Exp(-(s.FogDensity * d) * (s.FogDensity * d)),
        }, 0, 1);
    }

    /// <summary><paramref name="color"/> seen through the fog at <paramref name="distance"/>; its alpha is kept.</summary>
    internal static Color Fogged(Color color, float distance)
    {
        float f = FogVisibility(distance);
        if (f >= 1)
            return color;
        var fog = Current.FogColor;
        return new Color(fog.R + (color.R - fog.R) * f, fog.G + (color.G - fog.G) * f, fog.B + (color.B - fog.B) * f, color.A);
    }

    private sealed class Settings
    {
        public Color Ambient = new(0.2f, 0.2f, 0.2f, 1);
        public bool Fog;
        public Color FogColor = new(0.5f, 0.5f, 0.5f, 1);
        public FogMode FogMode = FogMode.ExponentialSquared;
        public float FogDensity = 0.01f;
        public float FogStart;
        public float FogEnd = 300;
    }
}
