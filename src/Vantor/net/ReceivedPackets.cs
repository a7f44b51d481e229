using System.Buffers;

namespace Vantor;

/// <summary>
/// Complete received messages waiting for the main thread, oldest first: the packets framed from one
/// receive travel together in one pooled block (header as received, then the body as received), so
/// queueing costs one copy per packet and no allocation. Not synchronised: the socket client guards it
/// with its receive lock.
/// </summary>
internal sealed class ReceivedPackets
{
    private readonly Queue<Block> _blocks = new();
    private int _cursor;

    /// <summary>Adds the packets of one receive, laid end to end in <paramref name="bytes"/>[0..<paramref name="length"/>).</summary>
    public void Add(byte[] bytes, int length) => _blocks.Enqueue(new Block(bytes, length));

    /// <summary>
    /// Takes the oldest packet. <paramref name="finished"/> is its block when this was the block's last
    /// packet: the caller returns it with <see cref="Recycle"/> once it no longer reads the packet.
    /// </summary>
    public bool TryTake(out Span<byte> packet, out byte[]? finished)
    {
        finished = null;
        if (!_blocks.TryPeek(out var block))
        {
            packet = default;
            return false;
        }
        int length = TCP_HeadNew.Size + (int)TCP_HeadNew.ReadFrom(block.Bytes.AsSpan(_cursor)).DataLen;
        packet = block.Bytes.AsSpan(_cursor, length);
        _cursor += length;
        if (_cursor == block.Length)
        {
            _blocks.Dequeue();
            _cursor = 0;
            finished = block.Bytes;
        }
        return true;
    }

    /// <summary>Drops every waiting packet. Blocks are left to the collector: the main thread may still be reading one.</summary>
    public void Clear()
    {
        _blocks.Clear();
        _cursor = 0;
    }

    /// <summary>A block for the packets of one receive, of at least <paramref name="capacity"/> bytes.</summary>
    public static byte[] Rent(int capacity) => ArrayPool<byte>.Shared.Rent(capacity);

    /// <summary>Returns a block that nothing reads any more.</summary>
    public static void Recycle(byte[] block) => ArrayPool<byte>.Shared.Return(block);

    private readonly record struct Block(byte[] Bytes, int Length);
}
