using System.Text;
using Vexal;

namespace Vantor;

public sealed partial class ByteBuffer
{
    public bool ReadBool() => Consume(1).ReadByte() != 0;

    public byte ReadByte() => Consume(1).ReadByte();

    public ushort ReadUInt16() => Consume(2).ReadUInt16();

    public short ReadInt16() => Consume(2).ReadInt16();

    public short ReadShort() => Consume(2).ReadInt16();

    public uint ReadUInt32() => Consume(4).ReadUInt32();

    public int ReadInt32() => Consume(4).ReadInt32();

    public int ReadInt() => Consume(4).ReadInt32();

    /// <summary>The signed 64-bit value as decimal text (Lua numbers cannot hold every such value).</summary>
    public string ReadInt64() => Invariant(Consume(8).ReadInt64());

    public long ReadLong()
    {
        long l = Consume(8).ReadInt64();
        Debug.LogDebug(" l is " + Invariant(l));
        return l;
    }

    public float ReadSingle() => Consume(4).ReadSingle();

    public float ReadFloat() => Consume(4).ReadSingle();

    public double ReadDouble() => Consume(8).ReadDouble();

    /// <summary><paramref name="length"/> bytes as UTF-16LE, NULs and then white space stripped from both ends; fewer bytes at the end give a shorter text.</summary>
    public string ReadString(int length)
    {
        var bytes = Consume(length).ReadBytes(length);
        return Utf16.GetString(bytes).Trim('\0').Trim();
    }

    /// <summary>A signed 16-bit count n, then n bytes as UTF-8.</summary>
    /// <exception cref="InvalidDataException">The count is negative.</exception>
    public string ReadString()
    {
        int n = Consume(2).ReadInt16();
        return Encoding.UTF8.GetString(ReadCounted(n, "ReadString"));
    }

    /// <summary><paramref name="length"/> raw bytes, or what is left.</summary>
    public byte[] ReadBytes(int length) => Consume(length).ReadBytes(length);

    /// <summary>A signed 32-bit count n, then n raw bytes.</summary>
    /// <exception cref="InvalidDataException">The count is negative.</exception>
    public byte[] ReadBytes() => ReadCounted(Consume(4).ReadInt32(), "ReadBytes");

    /// <summary>As <see cref="ReadBytes()"/>; scripts receive a byte string.</summary>
    public byte[] ReadBuffer() => ReadCounted(Consume(4).ReadInt32(), "ReadBuffer");

    public bool readbool() => ReadBool();

    public byte readbyte() => ReadByte();

    public ushort readword() => ReadUInt16();

    public short readshort() => ReadShort();

    public uint readdword() => ReadUInt32();

    public int readint() => ReadInt();

    public string readscore() => ReadInt64();

    public float readfloat() => ReadFloat();

    public double readdouble() => ReadDouble();

    public string readstring(int length) => ReadString(length);

    public string readstring() => ReadString();

    private byte[] ReadCounted(int n, string operation)
    {
        if (n < 0)
            throw new InvalidDataException($"{operation} read a negative count ({n}) at byte {m_nCurReadLength}; the data is not what this read expects.");
        return Consume(n).ReadBytes(n);
    }

    /// <summary>The reader, after adding <paramref name="count"/> to the read counter.</summary>
    private BinaryReader Consume(int count)
    {
        var r = Reader();
        m_nCurReadLength += count;
        return r;
    }
}
