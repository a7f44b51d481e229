using System.Globalization;

namespace Vexal;

/// <summary>
/// Warns of a frame that took more than <see cref="TargetMultiple"/> times its target frame time, at most once per
/// <see cref="MinimumInterval"/> seconds of engine time so a stalled app does not flood the log; the next line counts the ones left out.
/// </summary>
internal sealed class SlowFrameLog
{
    public const double TargetMultiple = 3;
    public const double MinimumInterval = 1;

    private double _lastReportAt = double.NegativeInfinity;
    private int _unreported;

    /// <summary>Checks the frame <paramref name="timings"/> just closed against <paramref name="framesPerSecond"/> (0 or less: no target).</summary>
    public void Check(FrameTimings timings, int framesPerSecond, double now)
    {
        if (framesPerSecond <= 0)
            return;
        double target = 1.0 / framesPerSecond;
        if (timings.LastTotal <= TargetMultiple * target)
            return;
        if (now - _lastReportAt < MinimumInterval)
        {
            _unreported++;
            return;
        }
        var biggest = timings.LastBiggestPhase;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"Slow frame: {timings.LastTotal * 1000:F1} ms against a target of {target * 1000:F1} ms; the biggest phase was {biggest} at {timings.Last(biggest) * 1000:F1} ms.");
        if (_unreported > 0)
            line += $" {_unreported} more slow frames were not logged since the last report.";
        Debug.LogWarning(line);
        _lastReportAt = now;
        _unreported = 0;
    }
}
