namespace Vantor;

/// <summary>The bits of a header's flag byte.</summary>
public static class EncryptFlags
{
    /// <summary>The item is a complete packet built by SendCMDNotEncrypt; it goes on the wire unchanged.</summary>
    public const byte Packet = 1;

    /// <summary>The body was substituted and the header carries its check code.</summary>
    public const byte Mapped = 2;

    /// <summary>The body was XOR-encrypted with the running key.</summary>
    public const byte Xor = 4;

    public static bool Has(byte flags, byte bit) => (flags & bit) != 0;
}
