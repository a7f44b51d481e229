using System.Diagnostics;

namespace Vexal;

/// <summary>
/// The engine's notion of time. Real time comes from a stopwatch, or, in simulated mode, advances by a
/// fixed amount each frame so that runs are repeatable and as fast as the machine allows.
/// </summary>
internal sealed class FrameClock
{
    /// <summary>A fixed step this close to due runs now, so float step lengths do not drift a step into the next frame.</summary>
    private const double DueTolerance = 1e-5;

    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly double? _simulatedFrameSeconds;
    private double _simulatedNow;
    private double _lastFrameReal;
    private double _fixedAccumulator;

    public FrameClock(double? simulatedFrameSeconds)
    {
        _simulatedFrameSeconds = simulatedFrameSeconds;
    }

    public bool IsSimulated => _simulatedFrameSeconds is not null;

    public double RealtimeSinceStartup => IsSimulated ? _simulatedNow : _watch.Elapsed.TotalSeconds;

    public long FrameCount { get; private set; }
    public double DeltaTime { get; private set; }
    public double UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public double FixedTime { get; private set; }
    public double FixedDeltaTime { get; set; } = 0.02;
    public double MaximumDeltaTime { get; set; } = 1.0 / 3.0;
    public double TimeScale { get; set; } = 1.0;
    public bool InFixedStep { get; private set; }

    /// <summary>Begins a frame: measures the time since the last one and banks it for fixed steps.</summary>
    public void BeginFrame()
    {
        if (IsSimulated && FrameCount > 0)
            _simulatedNow += _simulatedFrameSeconds!.Value;
        double now = RealtimeSinceStartup;
        double unscaled = FrameCount == 0 ? 0 : now - _lastFrameReal;
        _lastFrameReal = now;
        FrameCount++;
        UnscaledDeltaTime = unscaled;
        UnscaledTime += unscaled;
        DeltaTime = Math.Min(unscaled, MaximumDeltaTime) * TimeScale;
        Time += DeltaTime;
        _fixedAccumulator += DeltaTime;
    }

    /// <summary>Runs one fixed step per whole fixed delta of game time banked; the rest carries over.</summary>
    public int RunFixedSteps(Action step)
    {
        if (TimeScale <= 0)
            return 0;
        int steps = 0;
        InFixedStep = true;
        try
        {
            while (_fixedAccumulator + DueTolerance >= FixedDeltaTime)
            {
                _fixedAccumulator -= FixedDeltaTime;
                FixedTime += FixedDeltaTime;
                step();
                steps++;
            }
        }
        finally
        {
            InFixedStep = false;
        }
        return steps;
    }

    /// <summary>Seconds to wait so that frames come at <paramref name="framesPerSecond"/>; 0 in simulated mode.</summary>
    public double SecondsUntilNextFrame(int framesPerSecond)
    {
        if (IsSimulated || framesPerSecond <= 0)
            return 0;
        double next = _lastFrameReal + 1.0 / framesPerSecond;
        return Math.Max(0, next - RealtimeSinceStartup);
    }
}
