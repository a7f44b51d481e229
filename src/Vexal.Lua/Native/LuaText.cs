using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Text;

namespace Vexal.Lua.Native;

/// <summary>UTF-8 conversion between .NET strings and Lua strings without heap buffers for short texts.</summary>
[SkipLocalsInit] // the stack buffer is written before it is read; zeroing it cost more than the encoding
internal static unsafe class LuaText
{
    /// <summary>Size of the scratch buffer <see cref="Push(IntPtr, string, byte*)"/> takes.</summary>
    public const int ScratchSize = 512;

    public static void Push(IntPtr L, string s)
    {
        byte* scratch = stackalloc byte[ScratchSize];
        Push(L, s, scratch);
    }

    /// <summary>
    /// Pushes through a caller's stack buffer of <see cref="ScratchSize"/> bytes. Inlined, so that a
    /// caller which goes on to call Lua makes one managed-to-native transition setup for both.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push(IntPtr L, string s, byte* scratch)
    {
        int length = s.Length;
        if (length <= ScratchSize)
        {
            fixed (char* c = s)
            {
                if (TryNarrowAscii((ushort*)c, length, scratch))
                {
                    LuaNative.lua_pushlstring(L, scratch, (nuint)length);
                    return;
                }
            }
        }
        PushEncoded(L, s);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void PushEncoded(IntPtr L, string s)
    {
        if (s.Length * 3 <= ScratchSize)
        {
            byte* buffer = stackalloc byte[ScratchSize];
            int n;
            fixed (char* c = s)
                n = Encoding.UTF8.GetBytes(c, s.Length, buffer, ScratchSize);
            LuaNative.lua_pushlstring(L, buffer, (nuint)n);
            return;
        }
        var bytes = Encoding.UTF8.GetBytes(s);
        fixed (byte* p = bytes)
            LuaNative.lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    /// <summary>
    /// Copies an all-ASCII text to bytes; false (buffer undefined) on any non-ASCII character. Lua reads
    /// the buffer back at once (hashing, then comparing with the interned copy), so texts of 32 characters
    /// and more are written in whole 32-byte pieces at the offsets the C library's comparison reads them
    /// from (pieces from the start, then the last one, two or four ending at the end, overlapping): each
    /// read is then served from one pending store instead of waiting for several to reach the cache.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TryNarrowAscii(ushort* source, int length, byte* target)
    {
        if (!Vector256.IsHardwareAccelerated || length < 16)
        {
            for (int i = 0; i < length; i++)
            {
                ushort c = source[i];
                if (c >= 0x80)
                    return false;
                target[i] = (byte)c;
            }
            return true;
        }
        if (length < 32)
        {
            var head = Vector256.Load(source);
            var tail = Vector256.Load(source + length - 16);
            if (((head | tail) & Vector256.Create((ushort)0xFF80)) != Vector256<ushort>.Zero)
                return false;
            Vector256.Narrow(head, head).GetLower().Store(target);
            Vector256.Narrow(tail, tail).GetLower().Store(target + length - 16);
            return true;
        }
        int endPieces = length <= 64 ? 1 : length <= 128 ? 2 : 4;
        int leadingEnd = length <= 64 ? 1 : length <= 128 ? 64 : length - 128;
        for (int at = 0; at < leadingEnd; at += 32)
        {
            if (!TryNarrow32(source, target, at))
                return false;
        }
        for (int at = length - 32 * endPieces; at < length; at += 32)
        {
            if (!TryNarrow32(source, target, at))
                return false;
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TryNarrow32(ushort* source, byte* target, int at)
    {
        var low = Vector256.Load(source + at);
        var high = Vector256.Load(source + at + 16);
        if (((low | high) & Vector256.Create((ushort)0xFF80)) != Vector256<ushort>.Zero)
            return false;
        Vector256.Narrow(low, high).Store(target + at);
        return true;
    }

    public static void Push(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
            LuaNative.lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    /// <summary>A zero-terminated UTF-8 copy for API calls that take a C string.</summary>
    public static byte[] CString(string s) => Encoding.UTF8.GetBytes(s + "\0");
}
