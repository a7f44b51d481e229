/*
 * Times one run of an action and takes the median of a list: 1, 2, 10 gives 2, and 1, 2, 3, 10
 * gives 2.5.
 */
using System.Diagnostics;

namespace Vantor.Update.Bench;

internal static class Measure
{
    public static double Seconds(Action action)
    {
        var watch = Stopwatch.StartNew();
        action();
        return watch.Elapsed.TotalSeconds;
    }

    public static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
