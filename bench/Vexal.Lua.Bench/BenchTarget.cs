namespace Vexal.Lua.Bench;

/// <summary>The C# side of the Lua-to-C# call benchmarks.</summary>
public sealed class BenchTarget
{
    public static long Total;

    public long Sum;

    public static long Add(long value) => Total += value;

    public long Add(long a, long b) => Sum += a + b;
}
