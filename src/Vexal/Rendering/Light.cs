using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vexal;

public enum LightType
{
    /// <summary>From far away along the object's forward axis (+Z), the same everywhere.</summary>
    Directional = 0,

    /// <summary>From the object's position in every direction, fading out by <see cref="Light.range"/>.</summary>
    Point = 1,

    /// <summary>A point light within a cone of <see cref="Light.spotAngle"/> degrees around the forward axis.</summary>
    Spot = 2,
}

/// <summary>
/// Lights the mesh renderers whose material's shader is lit, on the layers of <see cref="cullingMask"/>.
/// Point and spot lights fall off with distance d as (1 - (d / range)²)², full at the light and nothing
/// at its range; a spot light also fades over the outer fifth of its cone's half angle.
/// </summary>
public sealed class Light : Behaviour
{
    private static readonly ConditionalWeakTable<Engine, List<Light>> s_lights = new();

    public LightType type = LightType.Point;
    public Color color = Color.White;
    public float intensity = 1;
    public float range = 10;
    public float spotAngle = 30;
    public int cullingMask = -1;

    /// <summary>The enabled lights of the running engine.</summary>
    public static Light[] All => [.. Active(Engine.Require())];

    internal static List<Light> Active(Engine engine) => s_lights.GetValue(engine, static _ => []);

    protected override void OnEnable() => Active(Engine.Require()).Add(this);

    protected override void OnDisable()
    {
        if (Engine.Current is { } engine)
            Active(engine).Remove(this);
    }

    /// <summary>How much of the light reaches <paramref name="point"/> with surface normal <paramref name="normal"/> (unit length), as a colour.</summary>
    public Color Illuminate(Vector3 point, Vector3 normal)
    {
        Vector3 toLight;
        float reach = 1;
        if (type == LightType.Directional)
            toLight = -Transform.Forward;
        else
        {
            var offset = Transform.Position - point;
            float distance = offset.Length();
            if (range <= 0 || distance >= range)
                return Color.Clear;
            toLight = distance > 0 ? offset / distance : normal;
            reach = Falloff(distance / range);
            if (type == LightType.Spot)
                reach *= Cone(Vector3.Dot(-toLight, Transform.Forward));
        }
        float facing = MathF.Max(0, Vector3.Dot(normal, toLight));
        float k = intensity * reach * facing;
        return new Color(color.R * k, color.G * k, color.B * k, 0);
    }

    /// <summary>The share of a point or spot light left at <paramref name="share"/> of its range.</summary>
    public static float Falloff(float share)
    {
        float s = 1 - Math.Clamp(share, 0, 1) * Math.Clamp(share, 0, 1);
        return s * s;
    }

    private float Cone(float cosine)
    {
        float half = Math.Clamp(spotAngle, 0, 179) * MathF.PI / 360;
        float outer = MathF.Cos(half), inner = MathF.Cos(half * 0.8f);
        return inner > outer ? Math.Clamp((cosine - outer) / (inner - outer), 0, 1) : cosine >= outer ? 1 : 0;
    }
}
