namespace Vantor;

/// <summary>
/// Cuts one connection's received byte stream back into messages. Bytes of an incomplete message wait
/// in the leftover until later receives complete it; a header that announces a body over the ceiling
/// is refused, so the leftover never grows beyond the ceiling plus one header.
/// </summary>
public sealed class PacketFramer
{
    private readonly int _maxBodyBytes;
    private readonly Action<string>? _tailLog;
    private byte[] _leftover = [];
    private int _leftoverLength;

    /// <param name="maxBodyBytes">The largest body accepted.</param>
    /// <param name="tailLog">Receives the error lines about incomplete tails; null for none.</param>
    public PacketFramer(int maxBodyBytes, Action<string>? tailLog = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBodyBytes);
        _maxBodyBytes = maxBodyBytes;
        _tailLog = tailLog;
    }

    /// <summary>The bytes of the incomplete message kept since the last receive.</summary>
    public ReadOnlySpan<byte> Leftover => _leftover.AsSpan(0, _leftoverLength);

    /// <summary>
    /// Frames <paramref name="received"/> after the leftover and hands every complete message to
    /// <paramref name="sink"/> in stream order. Returns null, or the header whose body is over the
    /// ceiling (the stream cannot go on then; the leftover is dropped).
    /// </summary>
    public TCP_HeadNew? Feed(ReadOnlySpan<byte> received, IPacketSink sink)
    {
        if (_leftoverLength == 0)
            return Frame(received, 0, sink);
        // Only the message begun in the leftover is joined there; the rest is framed where it lies, at
        // its place in the joined stream.
        int kept = _leftoverLength, total = kept + received.Length;
        if (FirstMessageLength(received, total) is not { } length)
        {
            Append(received);
            _leftoverLength = 0;
            return Frame(_leftover.AsSpan(0, total), 0, sink);
        }
        Append(received[..(length - kept)]);
        _leftoverLength = 0;
        var first = _leftover.AsSpan(0, length);
        sink.OnPacket(TCP_HeadNew.ReadFrom(first), first);
        return Frame(received[(length - kept)..], length, sink);
    }

    /// <summary>Drops the leftover.</summary>
    public void Reset()
    {
        _leftover = [];
        _leftoverLength = 0;
    }

    /// <summary>The length of the message that starts in the leftover when <paramref name="received"/> completes it, else null.</summary>
    private int? FirstMessageLength(ReadOnlySpan<byte> received, int total)
    {
        int headLength = TCP_HeadNew.Size;
        if (total < headLength)
            return null;
        Span<byte> header = stackalloc byte[headLength];
        int fromLeftover = Math.Min(_leftoverLength, headLength);
        _leftover.AsSpan(0, fromLeftover).CopyTo(header);
        received[..(headLength - fromLeftover)].CopyTo(header[fromLeftover..]);
        var head = TCP_HeadNew.ReadFrom(header);
        if (head.DataLen > (uint)_maxBodyBytes || total < head.DataLen || headLength + head.DataLen > total)
            return null;
        return headLength + (int)head.DataLen;
    }

    /// <summary>Frames <paramref name="data"/>, which lies at <paramref name="origin"/> in the joined stream and ends it.</summary>
    private TCP_HeadNew? Frame(ReadOnlySpan<byte> data, int origin, IPacketSink sink)
    {
        int headLength = TCP_HeadNew.Size;
        int total = origin + data.Length;
        int pos = origin;
        while (pos < total)
        {
            var rest = data[(pos - origin)..];
            if (total - pos < headLength)
            {
                _tailLog?.Invoke(string.Format("读取到的长度小于包头长度:{0}", total));
                Keep(rest);
                return null;
            }
            var head = TCP_HeadNew.ReadFrom(rest);
            if (head.DataLen > (uint)_maxBodyBytes)
            {
                Reset();
                return head;
            }
            if (total < head.DataLen)
            {
                _tailLog?.Invoke(string.Format("{0}消息体长度为{1},但读取到的数据为{2}!", head.MsgId, head.DataLen, total));
                Keep(rest);
                return null;
            }
            long end = (long)pos + headLength + head.DataLen;
            if (end > total)
            {
                _tailLog?.Invoke("消息被截断,不继续读取!");
                Keep(rest);
                return null;
            }
            sink.OnPacket(head, rest[..(int)(end - pos)]);
            pos = (int)end;
        }
        return null;
    }

    /// <summary>Keeps <paramref name="tail"/> as the leftover; it may lie inside the leftover buffer itself.</summary>
    private void Keep(ReadOnlySpan<byte> tail)
    {
        if (_leftover.Length < tail.Length)
        {
            var grown = new byte[Math.Max(tail.Length, 2 * _leftover.Length)];
            tail.CopyTo(grown);
            _leftover = grown;
        }
        else
        {
            tail.CopyTo(_leftover);
        }
        _leftoverLength = tail.Length;
    }

    private void Append(ReadOnlySpan<byte> received)
    {
        int needed = _leftoverLength + received.Length;
        if (_leftover.Length < needed)
            Array.Resize(ref _leftover, Math.Max(needed, 2 * _leftover.Length));
        received.CopyTo(_leftover.AsSpan(_leftoverLength));
        _leftoverLength = needed;
    }
}
