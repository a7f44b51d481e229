namespace Vexal.Lua.Protobuf.Interop;

/// <summary>Inclusive 1-based ranges with negative positions counted from the end, as string.sub takes them.</summary>
internal static class ByteRange
{
    /// <summary>Reads optional i (default 1) and j (default -1) and returns the 0-based start and length within <paramref name="length"/> bytes.</summary>
    public static (int Start, int Count) Resolve(IntPtr L, int iIndex, int length, string function)
    {
        long i = Optional(L, iIndex, 1, function);
        long j = Optional(L, iIndex + 1, -1, function);
        if (i < 0)
            i = Math.Max(length + i + 1, 1);
        else if (i == 0)
            i = 1;
        if (j < 0)
            j = length + j + 1;
        else if (j > length)
            j = length;
        return i > j ? (0, 0) : ((int)i - 1, (int)(j - i + 1));
    }

    /// <summary>The part of <paramref name="bytes"/> that the optional i and j at <paramref name="iIndex"/> select.</summary>
    public static ReadOnlySpan<byte> Select(IntPtr L, int iIndex, ReadOnlySpan<byte> bytes, string function)
    {
        var (start, count) = Resolve(L, iIndex, bytes.Length, function);
        return bytes.Slice(start, count);
    }

    private static long Optional(IntPtr L, int idx, long fallback, string function)
    {
        LuaType type = lua_type(L, idx);
        if (type <= LuaType.Nil)
            return fallback;
        if (type != LuaType.Number)
            throw new PbException($"bad argument #{idx} to '{function}' (number expected, got {TypeName(type)})");
        double d = lua_tonumber(L, idx);
        return d >= long.MaxValue / 2 ? long.MaxValue / 2 : d <= long.MinValue / 2 ? long.MinValue / 2 : (long)d;
    }
}
