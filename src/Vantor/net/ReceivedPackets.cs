using System.Buffers;

namespace Vantor;

/// <summary>
/// Complete received messages waiting for the main thread, oldest first: the packets framed from one
/// receive travel together in one pooled block (each header as received, then its body). Blocks are
/// added and cleared under the socket client's receive lock; the main thread takes a whole block under
/// that lock (<see cref="TryTakeBlock"/>) and then reads its packets without it (<see cref="TryNext"/>).
/// </summary>
internal sealed class ReceivedPackets
{
    private readonly Queue<Block> _blocks = new();
    private volatile int _clears;

    // The block the main thread reads, and the clear count it was taken under.
    private Block _current;
    private int _cursor;
    private int _currentClears;

    /// <summary>Adds a block whose first <paramref name="length"/> bytes are complete packets laid end to end. Under the lock.</summary>
    public void Add(byte[] bytes, int length) => _blocks.Enqueue(new Block(bytes, length));

    /// <summary>Drops every waiting packet, the rest of the block the main thread reads included. Under the lock; any thread.</summary>
    public void Clear()
    {
        while (_blocks.TryDequeue(out var block))
            Recycle(block.Bytes);
        _clears++;
    }

    /// <summary>Main thread, under the lock: makes the oldest waiting block the one read; false when none waits.</summary>
    public bool TryTakeBlock()
    {
        ReleaseCurrent();
        if (!_blocks.TryDequeue(out _current))
            return false;
        _cursor = 0;
        _currentClears = _clears;
        return true;
    }

    /// <summary>
    /// Main thread: the next packet of the block taken, valid until the next call; false when that block
    /// is done or was cleared meanwhile.
    /// </summary>
    public bool TryNext(out Span<byte> packet)
    {
        var bytes = _current.Bytes;
        if (bytes is null || _cursor == _current.Length || _currentClears != _clears)
        {
            ReleaseCurrent();
            packet = default;
            return false;
        }
        int length = TCP_HeadNew.Size + (int)TCP_HeadNew.ReadFrom(bytes.AsSpan(_cursor)).DataLen;
        packet = bytes.AsSpan(_cursor, length);
        _cursor += length;
        return true;
    }

    /// <summary>A block for the packets of one receive, of at least <paramref name="capacity"/> bytes.</summary>
    public static byte[] Rent(int capacity) => ArrayPool<byte>.Shared.Rent(capacity);

    /// <summary>Returns a block that nothing reads any more.</summary>
    public static void Recycle(byte[] block) => ArrayPool<byte>.Shared.Return(block);

    private void ReleaseCurrent()
    {
        if (_current.Bytes is { } bytes)
            Recycle(bytes);
        _current = default;
        _cursor = 0;
    }

    private readonly record struct Block(byte[] Bytes, int Length);
}
