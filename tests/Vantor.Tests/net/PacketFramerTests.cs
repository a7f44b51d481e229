/*
 * Checks with fixed examples how PacketFramer turns received pieces into whole messages. Feed
 * passes each complete packet to the Collect sink, keeps an unfinished tail in Leftover for the
 * next call, and returns the header when its length is above the ceiling, otherwise null. Packet,
 * Concat and Collect also serve the property tests.
 */
namespace Vantor.Tests.net;

public sealed class PacketFramerTests
{
    private const int Ceiling = 1 << 20;

    [Fact]
    public void Messages_split_or_joined_at_every_byte_position_arrive_whole_in_order()
    {
        var stream = Concat(Packet(1, []), Packet(2, [1, 2, 3]), Packet(3, [.. Enumerable.Range(0, 30).Select(i => (byte)i)]), Packet(4, [0xFF]));
        // The result of one uncut feed is checked against literal values, then becomes the
        // yardstick for all the cuts.
        var expected = Framed(stream);
        Assert.Equal(["1:", "2:010203", "3:" + Convert.ToHexStringLower([.. Enumerable.Range(0, 30).Select(i => (byte)i)]), "4:ff"], expected);
        // Two cuts give three pieces, some of them empty. The second cut moves in steps of 7 to
        // limit the runs, while the first visits each position.
        for (int a = 0; a <= stream.Length; a++)
        {
            for (int b = a; b <= stream.Length; b += 7)
                Assert.Equal(expected, Framed(stream[..a], stream[a..b], stream[b..]));
        }
    }

    [Fact]
    public void A_header_cut_after_four_bytes_waits_in_the_leftover()
    {
        var framer = new PacketFramer(Ceiling);
        var sink = new Collect();
        var third = Packet(3, [7, 7]);
        // Four bytes are less than a header, so the length of the third message is not yet known.
        framer.Feed(Concat(Packet(1, [1]), Packet(2, [2]), third[..4]), sink);
        Assert.Equal(["1:01", "2:02"], sink.Messages);
        Assert.Equal(third[..4], framer.Leftover.ToArray());
        framer.Feed(third[4..], sink);
        Assert.Equal(["1:01", "2:02", "3:0707"], sink.Messages);
        Assert.Equal(0, framer.Leftover.Length);
    }

    [Fact]
    public void A_large_body_is_assembled_over_many_receives_and_queued_once()
    {
        var logged = new List<string>();
        var framer = new PacketFramer(Ceiling, logged.Add);
        var sink = new Collect();
        var big = Packet(9, [.. Enumerable.Range(0, 50000).Select(i => (byte)i)]);
        // The first 310 bytes are the header and 300 body bytes; the logged count includes the
        // header.
        framer.Feed(big[..310], sink);
        Assert.Empty(sink.Messages);
        Assert.Equal(310, framer.Leftover.Length);
        Assert.Equal("9消息体长度为50000,但读取到的数据为310!", logged.Single());
        // The remaining 49700 bytes arrive as three pieces of 16384 and a last one of 548.
        for (int pos = 310; pos < big.Length; pos += 16384)
            framer.Feed(big[pos..Math.Min(big.Length, pos + 16384)], sink);
        Assert.Single(sink.Messages);
        Assert.Equal("9:" + Convert.ToHexStringLower(big[10..]), sink.Messages[0]);
    }

    [Fact]
    public void After_a_complete_message_only_the_bytes_from_the_next_header_wait()
    {
        var framer = new PacketFramer(Ceiling);
        var sink = new Collect();
        var next = Packet(2, new byte[1000]);
        // The 40 bytes are the second header and 30 of its 1000 body bytes; the delivered first
        // message must not stay in front of them.
        framer.Feed(Concat(Packet(1, [5]), next[..40]), sink);
        Assert.Equal(["1:05"], sink.Messages);
        Assert.Equal(next[..40], framer.Leftover.ToArray());
    }

    [Fact]
    public void A_header_announcing_more_than_the_ceiling_stops_the_stream()
    {
        var framer = new PacketFramer(100);
        var sink = new Collect();
        // The length is one above the ceiling and only 10 body bytes follow, so the refusal comes
        // from the header without waiting for the body.
        var head = framer.Feed(Concat(Packet(1, [1]), Packet(2, new byte[101])[..20]), sink);
        Assert.Equal(["1:01"], sink.Messages);
        Assert.Equal((2u, 101u), (head!.Value.MsgId, head.Value.DataLen));
        Assert.Equal(0, framer.Leftover.Length);
        // A body of exactly 100 is allowed, and the same framer accepts it because the refusal
        // left nothing waiting.
        Assert.Null(framer.Feed(Packet(3, new byte[100]), sink));
    }

    internal static byte[] Packet(uint id, byte[] body)
    {
        var packet = new byte[10 + body.Length];
        new TCP_HeadNew(id, 0, 0, (uint)body.Length).WriteTo(packet);
        body.CopyTo(packet, 10);
        return packet;
    }

    internal static byte[] Concat(params byte[][] parts) => [.. parts.SelectMany(p => p)];

    /// <summary>
    /// Uses a fresh framer per call and requires that nothing is left over, so the pieces must end
    /// on a message boundary.
    /// </summary>
    private static List<string> Framed(params byte[][] receives)
    {
        var framer = new PacketFramer(Ceiling);
        var sink = new Collect();
        foreach (var receive in receives)
            framer.Feed(receive, sink);
        Assert.Equal(0, framer.Leftover.Length);
        return sink.Messages;
    }

    internal sealed class Collect : IPacketSink
    {
        public List<string> Messages { get; } = [];

        /// <summary>
        /// The span covers header and body. It cannot be stored in a field, so it is turned into
        /// text at once: id 2 with bytes 1, 2, 3 becomes "2:010203", and an empty body leaves "1:".
        /// </summary>
        public void OnPacket(in TCP_HeadNew head, ReadOnlySpan<byte> packet)
        {
            Assert.Equal(10 + (int)head.DataLen, packet.Length);
            Messages.Add(head.MsgId + ":" + Convert.ToHexStringLower(packet[10..]));
        }
    }
}
