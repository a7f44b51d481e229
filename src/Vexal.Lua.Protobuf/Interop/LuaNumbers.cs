namespace Vexal.Lua.Protobuf.Interop;

internal enum IntegerStatus { Ok, WrongType, NotInteger, BadText }

/// <summary>
/// Integers between Lua and the wire format. LuaJIT numbers are doubles, so 64-bit values that a double
/// cannot hold exactly travel as "#"-prefixed strings; nothing is ever rounded silently.
/// </summary>
internal static unsafe class LuaNumbers
{
    private const double TwoPow63 = 9223372036854775808.0;
    private const double TwoPow64 = 18446744073709551616.0;

    /// <summary>
    /// Reads an integer value as its 64-bit pattern: an integral number in [-2^63, 2^64), a "#"-string,
    /// or a string holding a number.
    /// </summary>
    public static IntegerStatus TryRead(IntPtr L, int idx, out ulong bits)
    {
        bits = 0;
        LuaType type = lua_type(L, idx);
        if (type == LuaType.String)
        {
            var text = LuaTables.StringSpan(L, idx);
            if (text.Length > 0 && text[0] == '#')
                return Int64Text.TryParse(text[1..], out bits) ? IntegerStatus.Ok : IntegerStatus.BadText;
            if (lua_isnumber(L, idx) == 0)
                return IntegerStatus.BadText;
        }
        else if (type != LuaType.Number)
        {
            return IntegerStatus.WrongType;
        }
        return FromDouble(lua_tonumber(L, idx), out bits) ? IntegerStatus.Ok : IntegerStatus.NotInteger;
    }

    public static bool FromDouble(double d, out ulong bits)
    {
        bits = 0;
        if (!(d >= -TwoPow63 && d < TwoPow64) || Math.Floor(d) != d)
            return false;
        bits = d < TwoPow63 ? (ulong)(long)d : (ulong)d;
        return true;
    }

    /// <summary>A 32-bit field accepts [-2^31, 2^32) and keeps the low 32 bits; wider values are refused rather than cut.</summary>
    public static bool Fits32(ulong bits) => (long)bits >= int.MinValue && (long)bits <= uint.MaxValue;

    /// <summary>The reason text for a failed read, e.g. "number expected, got table".</summary>
    public static string Problem(IntegerStatus status, IntPtr L, int idx) => status switch
    {
        IntegerStatus.WrongType => $"number expected, got {LuaTables.TypeNameAt(L, idx)}",
        IntegerStatus.NotInteger => $"integer expected, got {FormatNumber(lua_tonumber(L, idx))}",
        _ => $"integer expected, got malformed integer text '{System.Text.Encoding.UTF8.GetString(LuaTables.StringSpan(L, idx))}'",
    };

    private static string FormatNumber(double d) => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Pushes a 64-bit value as the mode says; a value outside what the mode shows as a number becomes a "#"-string.</summary>
    public static void Push(IntPtr L, ulong bits, bool signed, Int64Mode mode)
    {
        if (mode == Int64Mode.Number)
        {
            if (signed)
            {
                double d = (long)bits;
                if (d < TwoPow63 && (long)d == (long)bits)
                {
                    lua_pushnumber(L, d);
                    return;
                }
            }
            else
            {
                double d = bits;
                if (d < TwoPow64 && (ulong)d == bits)
                {
                    lua_pushnumber(L, d);
                    return;
                }
            }
        }
        else if (signed ? (long)bits >= int.MinValue && (long)bits <= uint.MaxValue : bits <= uint.MaxValue)
        {
            lua_pushnumber(L, signed ? (long)bits : (double)bits);
            return;
        }
        Span<byte> text = stackalloc byte[32];
        int n = Int64Text.Format(bits, signed, mode == Int64Mode.HexString, text);
        LuaTables.PushBytes(L, text[..n]);
    }
}
