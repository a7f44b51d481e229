using System.Diagnostics;

namespace Benchmarks;

/// <summary>The timings and statistics every bench takes: how long a call runs, and the median of rounds.</summary>
internal static class Measure
{
    /// <summary>Seconds one run of <paramref name="action"/> takes.</summary>
    public static double Seconds(Action action)
    {
        var watch = Stopwatch.StartNew();
        action();
        return watch.Elapsed.TotalSeconds;
    }

    /// <summary>Seconds one call of <paramref name="step"/> takes, averaged over <paramref name="calls"/> calls in a row.</summary>
    public static double SecondsPerCall(Action step, int calls) => Seconds(() =>
    {
        for (int i = 0; i < calls; i++)
            step();
    }) / calls;

    /// <summary>The middle value, or the mean of the two middle ones when the count is even.</summary>
    public static double Median(IReadOnlyCollection<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
