namespace Vexal.Lua.Bench;

/// <summary>The C# side of the Lua-to-C# call benchmarks.</summary>
public sealed class BenchTarget
{
    public static long Total;

    public long Sum;

    /// <summary>A leaf method, so marked for the FFI path.</summary>
    [LuaFastCall]
    public static long Add(long value) => Total += value;

    /// <summary>The same work through the ordinary binding.</summary>
    public static long AddPlain(long value) => Total += value;

    public long Add(long a, long b) => Sum += a + b;
}
