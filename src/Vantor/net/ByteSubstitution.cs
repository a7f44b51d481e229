namespace Vantor;

/// <summary>The byte substitution of socket bodies and its check code (the two's complement of the plain bytes' sum).</summary>
public static class ByteSubstitution
{
    /// <summary>Replaces every byte v of <paramref name="body"/> by <paramref name="table"/>[v]; returns the check code of the plain body.</summary>
    public static byte Map(Span<byte> body, ReadOnlySpan<byte> table)
    {
        int sum = 0;
        for (int i = 0; i < body.Length; i++)
        {
            byte b = body[i];
            sum = (sum + b) & 0xFF;
            body[i] = table[b];
        }
        return (byte)((256 - sum) & 0xFF);
    }

    /// <summary>Replaces every byte of <paramref name="body"/> through <paramref name="table"/>; true when the restored bytes and <paramref name="checkCode"/> sum to 0 mod 256.</summary>
    public static bool Unmap(Span<byte> body, ReadOnlySpan<byte> table, byte checkCode)
    {
        int acc = checkCode;
        for (int i = 0; i < body.Length; i++)
        {
            byte p = table[body[i]];
            body[i] = p;
            acc = (acc + p) & 0xFF;
        }
        return acc == 0;
    }
}
