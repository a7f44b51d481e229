namespace Vexal;

/// <summary>Frame timing of the running engine. Times are in seconds.</summary>
public static class Time
{
    private static FrameClock Clock => Engine.Require().Clock;

    /// <summary>Scaled seconds the last frame took (the fixed step's length inside fixed steps).</summary>
    public static float DeltaTime => (float)(Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime);

    public static float UnscaledDeltaTime => (float)Clock.UnscaledDeltaTime;

    /// <summary>Scaled game time at the start of this frame (of this fixed step inside fixed steps).</summary>
    public static double CurrentTime => Clock.InFixedStep ? Clock.FixedTime : Clock.Time;

    public static double UnscaledTime => Clock.UnscaledTime;

    public static double FixedTime => Clock.FixedTime;

    /// <summary>Real seconds since the engine started.</summary>
    public static double RealtimeSinceStartup => Clock.RealtimeSinceStartup;

    /// <summary>Frames begun since the engine started; the first frame is 1.</summary>
    public static long FrameCount => Clock.FrameCount;

    public static float FixedDeltaTime
    {
        get => (float)Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be longer than zero.");
    }

    /// <summary>Longest scaled delta a frame may report; longer frames are clamped, capping the fixed steps they run.</summary>
    public static float MaximumDeltaTime
    {
        get => (float)Clock.MaximumDeltaTime;
        set => Clock.MaximumDeltaTime = value;
    }

    public static float TimeScale
    {
        get => (float)Clock.TimeScale;
        set => Clock.TimeScale = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The time scale cannot be negative.");
    }

    public static bool InFixedStep => Clock.InFixedStep;
}
