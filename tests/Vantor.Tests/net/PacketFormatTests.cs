/*
 * Pins the exact bytes of the packet header, ByteBuffer and ByteArrays, on which both ends of the
 * connection depend. Two tables drive the ordinary cases: each row of Writes or Reads works on a
 * fresh buffer and checks both the bytes or value and the length counter. The remaining tests fix
 * the less obvious behaviour, such as forms that do not read back what was written, counters that
 * run ahead of the data, and misuse that throws.
 */
namespace Vantor.Tests.net;

public sealed class PacketFormatTests
{
    [Fact]
    public void The_header_is_ten_packed_little_endian_bytes()
    {
        Assert.Equal(10, TCP_HeadNew.Size);
        Assert.Equal(10, DataAnalyzer.TCPHeadLength);
        var bytes = new byte[10];
        // The id takes 4 bytes, flags and check code one each, and the length 4. The bytes within
        // each number differ, so a wrong order would show.
        new TCP_HeadNew(0x01020304, 6, 0xFA, 0x0A0B0C0D).WriteTo(bytes);
        Assert.Equal("04030201" + "06" + "fa" + "0d0c0b0a", Convert.ToHexStringLower(bytes));
        var back = TCP_HeadNew.ReadFrom(bytes);
        Assert.Equal((0x01020304u, (byte)6, (byte)0xFA, 0x0A0B0C0Du), (back.MsgId, back.EncryptType, back.CheckCode, back.DataLen));
    }

    /// <summary>
    /// Each row holds a label, the write, the expected hex and the length. "é€" is 2 + 3 = 5 UTF-8
    /// bytes behind a two-byte count, so 7 in all. With a size, pushstring writes that number of
    /// UTF-16 units without a count, padding with zeros or cutting the text.
    /// </summary>
    public static TheoryData<string, Action<ByteBuffer>, string, int> Writes => new()
    {
        { "byte", b => b.pushbyte(0xAB), "ab", 1 },
        { "bool", b => { b.WriteBool(true); b.pushbool(false); }, "0100", 2 },
        { "word", b => b.pushword(0x1234), "3412", 2 },
        { "int16", b => b.WriteInt16(-2), "feff", 2 },
        { "dword", b => b.pushdword(0xFFFFFFFE), "feffffff", 4 },
        { "int", b => b.pushint(-1), "ffffffff", 4 },
        { "score", b => b.pushscore(0x0102030405060708), "0807060504030201", 8 },
        { "float", b => b.pushfloat(1.5f), "0000c03f", 4 },
        { "double", b => b.pushdouble(-2.0), "00000000000000c0", 8 },
        { "counted UTF-8", b => b.pushstring("é€"), "0500" + "c3a9e282ac", 7 },
        { "four-byte UTF-8 text", b => b.WriteString("😀"), "0400f09f9880", 6 },
        { "fixed UTF-16, padded", b => b.pushstring("ab", 3), "610062000000", 6 },
        { "fixed UTF-16, cut", b => b.pushstring("abcd", 2), "61006200", 4 },
        { "bytes carry no count", b => b.WriteBytes([1, 2, 3]), "010203", 3 },
        { "buffer carries no count", b => b.WriteBuffer([9]), "09", 1 },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Writes_append_little_endian_bytes_and_count_them(string what, Action<ByteBuffer> write, string hex, int length)
    {
        var buffer = new ByteBuffer();
        write(buffer);
        // The label is passed as the message so that a failure names its row.
        Assert.True(Convert.ToHexStringLower(buffer.ToBytes()) == hex, what);
        Assert.Equal(length, buffer.getLength());
    }

    /// <summary>
    /// Each row holds the input hex, the read, the expected value and the bytes counted. ReadInt64
    /// returns text where ReadLong returns a number. The sized ReadString drops surrounding spaces
    /// as well as zero padding. In the last row 5 bytes are asked for and 2 returned, yet the
    /// counter rises by 5.
    /// </summary>
    public static TheoryData<string, Func<ByteBuffer, object>, object, int> Reads => new()
    {
        { "ffffffff", b => b.ReadUInt32(), 4294967295u, 4 },
        { "ffffffffffffffff", b => b.ReadInt64(), "-1", 8 },
        { "ffffffffffffffff", b => b.ReadLong(), -1L, 8 },
        { "feff", b => b.readshort(), (short)-2, 2 },
        { "feff", b => b.readword(), (ushort)0xFFFE, 2 },
        { "02", b => b.readbool(), true, 1 },
        { "0000c03f", b => b.readfloat(), 1.5f, 4 },
        { "610062000000", b => b.readstring(6), "ab", 6 },
        { "2000610020000000", b => b.ReadString(8), "a", 8 },
        { "0500c3a9e282ac", b => b.readstring(), "é€", 7 },
        { "03000000aabbcc", b => Convert.ToHexStringLower(b.ReadBytes()), "aabbcc", 7 },
        { "03000000aabbcc", b => Convert.ToHexStringLower(b.ReadBuffer()), "aabbcc", 7 },
        { "aabb", b => Convert.ToHexStringLower(b.ReadBytes(5)), "aabb", 5 },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Reads_decode_little_endian_and_count_what_they_consume(string hex, Func<ByteBuffer, object> read, object expected, int consumed)
    {
        var buffer = new ByteBuffer(Convert.FromHexString(hex));
        Assert.Equal(expected, read(buffer));
        Assert.Equal(consumed, buffer.getCurReadLength());
        // Reading does not shrink getLength, which stays at the full input size.
        Assert.Equal(hex.Length / 2, buffer.getLength());
    }

    [Fact]
    public void The_text_and_byte_forms_are_not_symmetric()
    {
        var written = new ByteBuffer();
        // The leading 5, 0, 0, 0 is later taken as a count of 5, so the read returns the 7, the
        // two count bytes of the text (40000 is 0x9C40, stored as 40 9C) and its first two
        // letters.
        written.WriteBytes([5, 0, 0, 0, 7]);
        written.WriteString(new string('x', 40000));
        var read = new ByteBuffer(written.ToBytes());
        // WriteBytes wrote no count: ReadBytes() takes the first four bytes as one.
        Assert.Equal([7, 0x40, 0x9C, 0x78, 0x78], read.ReadBytes());
        // 40000 fits the unsigned count WriteString writes, but ReadString() reads it as signed.
        var text = new ByteBuffer(Convert.FromHexString("409c"));
        // Read as signed, 0x9C40 is 40000 - 65536 = -25536, which is refused as a length.
        Assert.Throws<InvalidDataException>(() => text.ReadString());
    }

    [Fact]
    public void The_read_counter_counts_failed_reads_and_does_not_move_the_position()
    {
        var buffer = new ByteBuffer([1, 2, 3]);
        Assert.Equal(1, buffer.ReadByte());
        // Only the counter goes back to zero; the next read still returns the second byte.
        buffer.setCurReadLength(0);
        Assert.Equal(2, buffer.ReadByte());
        Assert.Equal(1, buffer.getCurReadLength());
        // One byte is left where four are needed. The read throws, but the counter has already
        // gone from 1 to 5.
        Assert.Throws<EndOfStreamException>(() => buffer.ReadInt32());
        Assert.Equal(5, buffer.getCurReadLength());
    }

    [Fact]
    public void Buffers_refuse_the_wrong_direction_and_any_use_after_close()
    {
        // A buffer built from an array only reads; one built from null, or from nothing, only
        // writes. ToBytes still works on a reader.
        var reader = new ByteBuffer([1]);
        Assert.Throws<InvalidOperationException>(() => reader.WriteByte(1));
        Assert.Throws<InvalidOperationException>(() => reader.Flush());
        Assert.Equal([1], reader.ToBytes());
        var writer = new ByteBuffer(null);
        Assert.Throws<InvalidOperationException>(() => writer.ReadByte());
        writer.Close();
        Assert.Throws<ObjectDisposedException>(() => writer.WriteByte(1));
        // 70000 bytes exceed 65535, the most that the two-byte count can hold.
        Assert.Throws<ArgumentException>(() => new ByteBuffer().WriteString(new string('x', 70000)));
    }

    [Fact]
    public void Byte_arrays_read_from_the_front_and_refuse_short_reads_whole()
    {
        var list = new ByteArrays();
        list.Write([1, 2, 3]);
        // The failed read must take nothing out, so all three bytes are still there.
        var error = Assert.Throws<InvalidOperationException>(() => list.Read(5));
        Assert.Equal("length error: don't have so many bytes to read", error.Message);
        Assert.Equal(3, list.Length);
        // The list is now 1, 9, 2, 3. GetBytes leaves its bytes in place, whereas Read removes
        // them, so the same front is seen twice.
        list.Insert(1, [9]);
        Assert.Equal([1, 9], list.GetBytes(2));
        Assert.Equal([1, 9, 2], list.Read(3));
        Assert.Equal([3], list.Read(1));
        Assert.Equal(0, list.Length);
    }
}
