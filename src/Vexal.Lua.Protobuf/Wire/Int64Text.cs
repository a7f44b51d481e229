namespace Vexal.Lua.Protobuf.Wire;

/// <summary>
/// The "#"-prefixed text form of 64-bit values: "#123", "#-123", "#0x7B", "#-0x7B". It carries values a
/// double cannot hold exactly.
/// </summary>
internal static class Int64Text
{
    /// <summary>Parses the text after the "#"; the result is the value's 64-bit pattern (two's complement when negative).</summary>
    public static bool TryParse(ReadOnlySpan<byte> text, out ulong bits)
    {
        bits = 0;
        bool negative = false;
        if (text.Length > 0 && (text[0] == '-' || text[0] == '+'))
        {
            negative = text[0] == '-';
            text = text[1..];
        }
        bool hex = text.Length > 2 && text[0] == '0' && (text[1] == 'x' || text[1] == 'X');
        if (hex)
            text = text[2..];
        if (text.IsEmpty)
            return false;
        ulong value = 0;
        foreach (byte c in text)
        {
            int digit = c switch
            {
                >= (byte)'0' and <= (byte)'9' => c - '0',
                >= (byte)'a' and <= (byte)'f' when hex => c - 'a' + 10,
                >= (byte)'A' and <= (byte)'F' when hex => c - 'A' + 10,
                _ => -1,
            };
            if (digit < 0)
                return false;
            ulong radix = hex ? 16UL : 10UL;
            if (value > (ulong.MaxValue - (ulong)digit) / radix)
                return false;
            value = value * radix + (ulong)digit;
        }
        if (negative && value > 1UL << 63)
            return false;
        bits = negative ? (ulong)-(long)value : value;
        return true;
    }

    /// <summary>Writes "#" and the value in decimal or "0x" upper-case hex; returns the length written (at most 24 bytes).</summary>
    public static int Format(ulong bits, bool signed, bool hex, Span<byte> output)
    {
        bool negative = signed && (long)bits < 0;
        ulong magnitude = negative ? (ulong)-(long)bits : bits;
        Span<byte> digits = stackalloc byte[20];
        int n = 0;
        ulong radix = hex ? 16UL : 10UL;
        do
        {
            digits[n++] = (byte)"0123456789ABCDEF"[(int)(magnitude % radix)];
            magnitude /= radix;
        }
        while (magnitude != 0);
        int at = 0;
        output[at++] = (byte)'#';
        if (negative)
            output[at++] = (byte)'-';
        if (hex)
        {
            output[at++] = (byte)'0';
            output[at++] = (byte)'x';
        }
        while (n > 0)
            output[at++] = digits[--n];
        return at;
    }
}
