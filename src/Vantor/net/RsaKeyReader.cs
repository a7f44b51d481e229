using System.Security.Cryptography;

namespace Vantor;

/// <summary>
/// Reads RSA keys from DER in exactly the forms the servers hand out: a SubjectPublicKeyInfo with
/// long-form lengths, and a PKCS #1 RSAPrivateKey.
/// </summary>
internal static class RsaKeyReader
{
    private static readonly byte[] RsaEncryptionId = [0x30, 0x0D, 0x06, 0x09, 0x2A, 0x86, 0x48, 0x86, 0xF7, 0x0D, 0x01, 0x01, 0x01, 0x05, 0x00];

    /// <summary>The public key, or null when the bytes are not of the expected structure.</summary>
    public static RSAParameters? ReadPublicKey(byte[] der)
    {
        try
        {
            var r = new BinaryCursor(der);
            if (!SkipLongLength(r, 0x30))
                return null;
            if (!r.Take(RsaEncryptionId.Length).SequenceEqual(RsaEncryptionId))
                return null;
            if (!SkipLongLength(r, 0x03) || r.Byte() != 0x00)
                return null;
            if (!SkipLongLength(r, 0x30))
                return null;
            if (r.Byte() != 0x02)
                return null;
            int modulusLength = r.Byte() switch
            {
                0x81 => r.Byte(),
                0x82 => r.BigEndian16(),
                _ => -1,
            };
            if (modulusLength < 0)
                return null;
            if (r.Peek() == 0x00)
            {
                r.Byte();
                modulusLength--;
            }
            var modulus = r.Take(modulusLength).ToArray();
            if (r.Byte() != 0x02)
                return null;
            var exponent = r.Take(r.Byte()).ToArray();
            return new RSAParameters { Modulus = modulus, Exponent = exponent };
        }
        catch (EndOfStreamException)
        {
            return null;
        }
    }

    /// <summary>The private key.</summary>
    /// <exception cref="InvalidDataException">The bytes are not of the expected structure.</exception>
    public static RSAParameters ReadPrivateKey(byte[] der)
    {
        var r = new BinaryCursor(der);
        if (!SkipLongLength(r, 0x30))
            throw new InvalidDataException("Unexpected value read binr.ReadUInt16()");
        if (r.BigEndian16() != 0x0201)
            throw new InvalidDataException("Unexpected version");
        if (r.Byte() != 0x00)
            throw new InvalidDataException("Unexpected value read binr.ReadByte()");
        var modulus = Integer(r);
        var exponent = Integer(r);
        var d = Integer(r);
        var p = Integer(r);
        var q = Integer(r);
        var dp = Integer(r);
        var dq = Integer(r);
        var inverseQ = Integer(r);
        int half = (modulus.Length + 1) / 2;
        return new RSAParameters
        {
            Modulus = modulus,
            Exponent = exponent,
            D = PadLeft(d, modulus.Length),
            P = PadLeft(p, half),
            Q = PadLeft(q, half),
            DP = PadLeft(dp, half),
            DQ = PadLeft(dq, half),
            InverseQ = PadLeft(inverseQ, half),
        };
    }

    /// <summary>A tag followed by 81 and one length byte, or 82 and two; false for any other form.</summary>
    private static bool SkipLongLength(BinaryCursor r, byte tag)
    {
        if (r.Byte() != tag)
            return false;
        switch (r.Byte())
        {
            case 0x81:
                r.Byte();
                return true;
            case 0x82:
                r.BigEndian16();
                return true;
            default:
                return false;
        }
    }

    /// <summary>An INTEGER's value bytes without leading zeros; a missing tag gives no bytes.</summary>
    private static byte[] Integer(BinaryCursor r)
    {
        if (r.Byte() != 0x02)
            return [];
        int length = r.Byte();
        if (length == 0x81)
            length = r.Byte();
        else if (length == 0x82)
            length = r.BigEndian16();
        while (length > 0 && r.Peek() == 0x00)
        {
            r.Byte();
            length--;
        }
        return r.Take(length).ToArray();
    }

    /// <summary>The platform wants fixed sizes for the private parts; DER drops their leading zeros.</summary>
    private static byte[] PadLeft(byte[] value, int length)
    {
        if (value.Length >= length)
            return value;
        var padded = new byte[length];
        value.CopyTo(padded, length - value.Length);
        return padded;
    }

    private sealed class BinaryCursor(byte[] data)
    {
        private int _pos;

        public int Peek() => _pos < data.Length ? data[_pos] : throw new EndOfStreamException();

        public int Byte() => _pos < data.Length ? data[_pos++] : throw new EndOfStreamException();

        public int BigEndian16() => (Byte() << 8) | Byte();

        public ReadOnlySpan<byte> Take(int count)
        {
            if (count < 0 || _pos + count > data.Length)
                throw new EndOfStreamException();
            var span = data.AsSpan(_pos, count);
            _pos += count;
            return span;
        }
    }
}
