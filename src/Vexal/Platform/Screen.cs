using System.Runtime.CompilerServices;

namespace Vexal;

/// <summary>The running engine's screen: its size through the backend, and the settings the app makes, which start afresh with each engine.</summary>
public static class Screen
{
    /// <summary>The desktop's nominal pixel density; backends report none.</summary>
    public const float DesktopDpi = 96f;

    private sealed class Settings
    {
        public ScreenOrientation Orientation = ScreenOrientation.LandscapeLeft;
        public int SleepTimeout = Vexal.SleepTimeout.SystemSetting;
        public bool FullScreen;
    }

    private static readonly ConditionalWeakTable<Engine, Settings> s_settings = new();

    private static Settings Current => s_settings.GetValue(Engine.Require(), _ => new Settings());

    public static int Width => Engine.Require().Backend.ScreenSize.Width;

    public static int Height => Engine.Require().Backend.ScreenSize.Height;

    public static float Dpi => DesktopDpi;

    public static bool FullScreen
    {
        get => Current.FullScreen;
        set => SetResolution(Width, Height, value);
    }

    public static ScreenOrientation Orientation
    {
        get => Current.Orientation;
        set => Current.Orientation = Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), $"{(int)value} is no screen orientation; use 1 to 5.");
    }

    /// <summary>Seconds of inactivity before the screen dims, or <see cref="Vexal.SleepTimeout.NeverSleep"/> / <see cref="Vexal.SleepTimeout.SystemSetting"/>.</summary>
    public static int SleepTimeout
    {
        get => Current.SleepTimeout;
        set => Current.SleepTimeout = value;
    }

    /// <summary>Asks the backend for a new size (a window backend resizes its window).</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A resolution of {width}×{height} cannot be set; both sides must be at least 1.");
        var settings = Current;
        Engine.Require().Backend.SetResolution(width, height, fullScreen);
        settings.FullScreen = fullScreen;
    }
}
