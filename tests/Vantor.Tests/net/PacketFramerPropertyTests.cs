/*
 * Feeds randomly generated streams to PacketFramer in random pieces. Messages and Chunks generate
 * the input, Cut slices it, and the sink from PacketFramerTests records what the framer delivers.
 * Valid streams must come out complete and in order; streams that start with garbage need only
 * keep the framer from throwing and its leftover within bounds.
 */
using CsCheck;

namespace Vantor.Tests.net;

/// <summary>The framer against random messages cut at random places, and against random garbage.</summary>
public sealed class PacketFramerPropertyTests
{
    /// <summary>
    /// Well above the 300-byte bodies generated below, so no valid message is refused.
    /// </summary>
    private const int Ceiling = 4096;

    private static readonly Gen<byte[][]> Messages =
        Gen.Select(Gen.UInt, Gen.Byte.Array[0, 300]).Array[1, 40]
            .Select(list => list.Select(m => PacketFramerTests.Packet(m.Item1, m.Item2)).ToArray());

    /// <summary>Cut points into a stream: a list of chunk sizes (1 to 600 bytes each).</summary>
    private static readonly Gen<int[]> Chunks = Gen.Int[1, 600].Array[1, 200];

    [Fact]
    public void Every_valid_message_arrives_once_in_order_however_the_stream_is_cut()
    {
        Gen.Select(Messages, Chunks).Sample((packets, chunks) =>
        {
            var stream = PacketFramerTests.Concat(packets);
            var framer = new PacketFramer(Ceiling);
            var sink = new PacketFramerTests.Collect();
            foreach (var chunk in Cut(stream, chunks))
                Assert.Null(framer.Feed(chunk, sink));
            var expected = packets.Select(p => TCP_HeadNew.ReadFrom(p).MsgId + ":" + Convert.ToHexStringLower(p[10..])).ToList();
            Assert.Equal(expected, sink.Messages);
            Assert.Equal(0, framer.Leftover.Length);
        }, iter: 300);
    }

    [Fact]
    public void Garbage_never_throws_and_the_leftover_stays_bounded()
    {
        Gen.Select(Gen.Byte.Array[0, 3000], Chunks, Messages).Sample((garbage, chunks, packets) =>
        {
            var framer = new PacketFramer(Ceiling);
            var sink = new PacketFramerTests.Collect();
            // Garbage may be taken for a header that swallows the messages behind it, so their
            // arrival is not asserted.
            var stream = PacketFramerTests.Concat([garbage, .. packets]);
            foreach (var chunk in Cut(stream, chunks))
            {
                if (framer.Feed(chunk, sink) is { } refused)
                    Assert.True(refused.DataLen > Ceiling);
                // The largest accepted message has 10 + 4096 bytes and is delivered once complete,
                // so fewer than that can be waiting.
                Assert.True(framer.Leftover.Length < Ceiling + 10);
            }
        }, iter: 300);
    }

    private static IEnumerable<byte[]> Cut(byte[] stream, int[] chunks)
    {
        // Sizes are reused in turn until the stream ends: sizes 2 and 3 cut 9 bytes into 2, 3, 2,
        // 2. Each size must be at least 1, or the loop might not advance.
        int pos = 0;
        for (int i = 0; pos < stream.Length; i++)
        {
            int size = Math.Min(chunks[i % chunks.Length], stream.Length - pos);
            yield return stream[pos..(pos + size)];
            pos += size;
        }
    }
}
