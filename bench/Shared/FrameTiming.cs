using System.Diagnostics;

namespace Vexal.Benchmarks;

/// <summary>Frame timings the engine benches share: a warmed-up per-frame average and the median of rounds.</summary>
internal static class FrameTiming
{
    private const int WarmupFrames = 20;

    /// <summary>Milliseconds per frame over <paramref name="frames"/> frames, after a few untimed ones.</summary>
    public static double MillisecondsPerFrame(Engine engine, int frames)
    {
        for (int i = 0; i < WarmupFrames; i++)
            engine.Frame();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
            engine.Frame();
        return watch.Elapsed.TotalMilliseconds / frames;
    }

    public static double Median(IReadOnlyCollection<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
