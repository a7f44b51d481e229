using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Vantor;

/// <summary>
/// The 10-byte header in front of every socket message: message id, flag byte, check code and body
/// length, packed without gaps, integers little-endian.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct TCP_HeadNew
{
    /// <summary>The packed size of the header (10).</summary>
    public static readonly int Size = Marshal.SizeOf<TCP_HeadNew>();

    public uint MsgId;
    public byte EncryptType;
    public byte CheckCode;
    public uint DataLen;

    public TCP_HeadNew(uint msgId, byte encryptType, byte checkCode, uint dataLen)
    {
        MsgId = msgId;
        EncryptType = encryptType;
        CheckCode = checkCode;
        DataLen = dataLen;
    }

    /// <summary>Writes the four fields in order into the first 10 bytes of <paramref name="destination"/>.</summary>
    public readonly void WriteTo(Span<byte> destination)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(destination, MsgId);
        destination[4] = EncryptType;
        destination[5] = CheckCode;
        BinaryPrimitives.WriteUInt32LittleEndian(destination[6..], DataLen);
    }

    /// <summary>Reads a header from the first 10 bytes of <paramref name="source"/>.</summary>
    public static TCP_HeadNew ReadFrom(ReadOnlySpan<byte> source) => new(
        BinaryPrimitives.ReadUInt32LittleEndian(source),
        source[4],
        source[5],
        BinaryPrimitives.ReadUInt32LittleEndian(source[6..]));

    public override readonly string ToString() => $"msg {MsgId}, flags {EncryptType}, check {CheckCode}, {DataLen} body bytes";
}
