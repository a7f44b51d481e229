using Vexal;

namespace Benchmarks;

/// <summary>The frame timing the engine benches share: a warmed-up per-frame average.</summary>
internal static class FrameTiming
{
    private const int WarmupFrames = 20;

    /// <summary>Milliseconds per frame over <paramref name="frames"/> frames, after a few untimed ones.</summary>
    public static double MillisecondsPerFrame(Engine engine, int frames)
    {
        for (int i = 0; i < WarmupFrames; i++)
            engine.Frame();
        return Measure.SecondsPerCall(engine.Frame, frames) * 1000;
    }
}
