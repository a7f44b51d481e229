using System.Text;

namespace Vantor;

public sealed partial class ByteBuffer
{
    public void WriteByte(byte v) => Append(1).Write(v);

    public void WriteBool(bool v) => Append(1).Write(v ? (byte)1 : (byte)0);

    public void WriteUInt16(ushort v) => Append(2).Write(v);

    public void WriteShort(ushort v) => Append(2).Write(v);

    public void WriteInt16(short v) => Append(2).Write(v);

    public void WriteUInt32(uint v) => Append(4).Write(v);

    public void WriteInt32(int v) => Append(4).Write(v);

    public void WriteInt(int v) => Append(4).Write(v);

    public void WriteInt64(long v) => Append(8).Write(v);

    public void WriteLong(long v) => Append(8).Write(v);

    public void WriteSingle(float v) => Append(4).Write(v);

    public void WriteFloat(float v) => Append(4).Write(v);

    public void WriteDouble(double v) => Append(8).Write(v);

    /// <summary>An unsigned 16-bit count of UTF-8 bytes, then the bytes.</summary>
    /// <exception cref="ArgumentException">The text has more than 65535 UTF-8 bytes.</exception>
    public void WriteString(string v)
    {
        var bytes = Encoding.UTF8.GetBytes(v);
        if (bytes.Length > ushort.MaxValue)
            throw new ArgumentException($"WriteString can carry at most {ushort.MaxValue} UTF-8 bytes; this text has {bytes.Length}. Split it or send it as bytes.", nameof(v));
        var w = Append(2 + bytes.Length);
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }

    /// <summary>Exactly 2 × <paramref name="length"/> bytes: the UTF-16LE code units of <paramref name="v"/>, cut off or padded with zeros.</summary>
    public void WriteString(string v, int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var field = new byte[2 * length];
        var units = Utf16.GetBytes(v);
        units.AsSpan(0, Math.Min(units.Length, field.Length)).CopyTo(field);
        Append(field.Length).Write(field);
    }

    /// <summary>The bytes, no count.</summary>
    public void WriteBytes(byte[] v) => Append(v.Length).Write(v);

    /// <summary>A script byte string's bytes, no count.</summary>
    public void WriteBuffer(byte[] b) => Append(b.Length).Write(b);

    public void pushbyte(byte v) => WriteByte(v);

    public void pushbool(bool v) => WriteBool(v);

    public void pushword(ushort v) => WriteUInt16(v);

    public void pushshort(ushort v) => WriteShort(v);

    public void pushdword(uint v) => WriteUInt32(v);

    public void pushint(int v) => WriteInt(v);

    public void pushscore(long v) => WriteLong(v);

    public void pushfloat(float v) => WriteFloat(v);

    public void pushdouble(double v) => WriteDouble(v);

    public void pushstring(string v) => WriteString(v);

    public void pushstring(string v, int length) => WriteString(v, length);

    /// <summary>The writer, after adding <paramref name="count"/> to the declared length.</summary>
    private BinaryWriter Append(int count)
    {
        var w = Writer();
        m_nLength += count;
        return w;
    }
}
