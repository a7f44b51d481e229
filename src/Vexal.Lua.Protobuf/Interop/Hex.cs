/*
 * Converts bytes to ASCII hex text and back, with the text held as bytes rather than a string;
 * Decode reads anything Encode writes, because it skips the blanks.
 */
namespace Vexal.Lua.Protobuf.Interop;

/// <summary>Hex text of bytes for debugging: upper-case pairs separated by blanks ("0A 03 61").</summary>
internal static class Hex
{
    public static byte[] Encode(ReadOnlySpan<byte> bytes)
    {
        // Without this return, the length below would be 0 * 3 - 1 = -1 and the allocation would
        // throw.
        if (bytes.IsEmpty)
            return [];
        var text = new byte[bytes.Length * 3 - 1];
        for (int i = 0; i < bytes.Length; i++)
        {
            if (i > 0)
                text[i * 3 - 1] = (byte)' ';
            text[i * 3] = (byte)"0123456789ABCDEF"[bytes[i] >> 4];
            text[i * 3 + 1] = (byte)"0123456789ABCDEF"[bytes[i] & 0xF];
        }
        return text;
    }

    /// <summary>Bytes from hex digits; other characters (blanks, separators) are skipped; an odd digit count fails.</summary>
    public static byte[] Decode(ReadOnlySpan<byte> text)
    {
        var output = new List<byte>(text.Length / 2);
        // Holds the high digit until its partner arrives; -1 means none is waiting, since 0 is a
        // real digit.
        int pending = -1;
        foreach (byte c in text)
        {
            int digit = c switch
            {
                >= (byte)'0' and <= (byte)'9' => c - '0',
                >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
                >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
                _ => -1,
            };
            // A skipped character leaves the pending digit in place, so "A 3" still gives the one
            // byte 0xA3.
            if (digit < 0)
                continue;
            if (pending < 0)
                pending = digit;
            else
            {
                output.Add((byte)(pending << 4 | digit));
                pending = -1;
            }
        }
        if (pending >= 0)
            throw new PbException("hex text has an odd number of digits");
        return [.. output];
    }
}
