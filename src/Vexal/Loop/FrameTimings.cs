using System.Diagnostics;

namespace Vexal;

/// <summary>
/// Real time spent in each <see cref="FramePhase"/> of a frame, measured with stopwatch ticks: the last frame's
/// and a rolling window of the last <see cref="Window"/> frames for percentiles. Times are in seconds.
/// </summary>
public sealed class FrameTimings
{
    /// <summary>How many recent frames the percentiles cover.</summary>
    public const int Window = 240;

    private static readonly int s_phaseCount = Enum.GetValues<FramePhase>().Length;

    private readonly double[] _last = new double[s_phaseCount];
    private readonly RollingSamples[] _phases = new RollingSamples[s_phaseCount];
    private readonly RollingSamples _totals = new(Window);
    private long _frameStart;
    private long _phaseStart;

    internal FrameTimings()
    {
        for (int i = 0; i < _phases.Length; i++)
            _phases[i] = new RollingSamples(Window);
    }

    /// <summary>The last frame's whole time, from its start to the end of its last phase.</summary>
    public double LastTotal { get; private set; }

    /// <summary>The last frame's time in <paramref name="phase"/>.</summary>
    public double Last(FramePhase phase) => _last[(int)phase];

    /// <summary>The phase that took longest in the last frame.</summary>
    public FramePhase LastBiggestPhase
    {
        get
        {
            var biggest = FramePhase.Input;
            for (int i = 1; i < _last.Length; i++)
            {
                if (_last[i] > _last[(int)biggest])
                    biggest = (FramePhase)i;
            }
            return biggest;
        }
    }

    /// <summary>The <paramref name="percent"/>th percentile (0 to 100) of <paramref name="phase"/> over the recent frames.</summary>
    public double Percentile(FramePhase phase, double percent) => _phases[(int)phase].Percentile(percent);

    /// <summary>The <paramref name="percent"/>th percentile (0 to 100) of the whole frame time over the recent frames.</summary>
    public double TotalPercentile(double percent) => _totals.Percentile(percent);

    /// <summary>The phase with the highest <paramref name="percent"/>th percentile over the recent frames.</summary>
    public FramePhase BiggestPhase(double percent)
    {
        var biggest = FramePhase.Input;
        double biggestTime = Percentile(biggest, percent);
        for (int i = 1; i < _phases.Length; i++)
        {
            double time = _phases[i].Percentile(percent);
            if (time > biggestTime)
                (biggest, biggestTime) = ((FramePhase)i, time);
        }
        return biggest;
    }

    internal void BeginFrame()
    {
        _frameStart = Stopwatch.GetTimestamp();
        _phaseStart = _frameStart;
    }

    /// <summary>Closes <paramref name="phase"/>: the time since the previous phase ended is its time this frame.</summary>
    internal void EndPhase(FramePhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        double seconds = Stopwatch.GetElapsedTime(_phaseStart, now).TotalSeconds;
        _phaseStart = now;
        _last[(int)phase] = seconds;
        _phases[(int)phase].Add(seconds);
    }

    internal void EndFrame()
    {
        LastTotal = Stopwatch.GetElapsedTime(_frameStart, _phaseStart).TotalSeconds;
        _totals.Add(LastTotal);
    }
}
