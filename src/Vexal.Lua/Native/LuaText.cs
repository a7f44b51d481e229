using System.Runtime.CompilerServices;
using System.Text;

namespace Vexal.Lua.Native;

/// <summary>UTF-8 conversion between .NET strings and Lua strings without heap buffers for short texts.</summary>
[SkipLocalsInit] // the stack buffer is written before it is read; zeroing it cost more than the encoding
internal static unsafe class LuaText
{
    private const int StackLimit = 512;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push(IntPtr L, string s)
    {
        int max = s.Length * 3;
        if (max <= StackLimit)
        {
            byte* buffer = stackalloc byte[max];
            int n;
            fixed (char* c = s)
                n = Encoding.UTF8.GetBytes(c, s.Length, buffer, max);
            LuaNative.lua_pushlstring(L, buffer, (nuint)n);
            return;
        }
        var bytes = Encoding.UTF8.GetBytes(s);
        fixed (byte* p = bytes)
            LuaNative.lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    public static void Push(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
            LuaNative.lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    /// <summary>A zero-terminated UTF-8 copy for API calls that take a C string.</summary>
    public static byte[] CString(string s) => Encoding.UTF8.GetBytes(s + "\0");
}
