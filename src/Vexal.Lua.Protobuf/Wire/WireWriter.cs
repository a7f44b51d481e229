using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Vexal.Lua.Protobuf.Wire;

/// <summary>A growable byte buffer with the wire format's primitives. Length prefixes are reserved and fixed up afterwards.</summary>
internal sealed class WireWriter
{
    private const int MaxLength = int.MaxValue - 64;

    [ThreadStatic] private static WireWriter? t_spare;

    private byte[] _buffer = new byte[256];
    private int _length;

    public int Length => _length;
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    /// <summary>Takes the thread's spare writer (or a new one when it is in use by an outer call).</summary>
    public static WireWriter Rent()
    {
        var w = t_spare ?? new WireWriter();
        t_spare = null;
        w._length = 0;
        return w;
    }

    public static void Return(WireWriter w)
    {
        if (w._buffer.Length <= 1 << 20)
            t_spare = w;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Span<byte> Reserve(int n)
    {
        if (_buffer.Length - _length < n)
            Grow(n);
        return _buffer.AsSpan(_length, n);
    }

    private void Grow(int n)
    {
        long wanted = Math.Max((long)_buffer.Length * 2, (long)_length + n);
        if (wanted > MaxLength)
        {
            if ((long)_length + n > MaxLength)
                throw new PbException("encoded data exceeds 2 GB");
            wanted = MaxLength;
        }
        Array.Resize(ref _buffer, (int)wanted);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteVarint(ulong value)
    {
        if (value < 0x80 && _length < _buffer.Length)
        {
            _buffer[_length++] = (byte)value;
            return;
        }
        var span = Reserve(10);
        int i = 0;
        while (value >= 0x80)
        {
            span[i++] = (byte)(value | 0x80);
            value >>= 7;
        }
        span[i++] = (byte)value;
        _length += i;
    }

    public void WriteTag(int number, WireType type) => WriteVarint(WireFormat.Tag(number, type));

    public void WriteFixed32(uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);
        _length += 4;
    }

    public void WriteFixed64(ulong value)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(Reserve(8), value);
        _length += 8;
    }

    public void WriteRaw(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Reserve(bytes.Length));
        _length += bytes.Length;
    }

    public void WriteLengthDelimited(ReadOnlySpan<byte> bytes)
    {
        WriteVarint((ulong)bytes.Length);
        WriteRaw(bytes);
    }

    /// <summary>Reserves one byte for a length prefix; pass the result to <see cref="EndLength"/> after writing the body.</summary>
    public int BeginLength()
    {
        Reserve(1);
        return _length++;
    }

    /// <summary>Writes the length of everything after <paramref name="mark"/> there, moving the body when the prefix needs more than one byte.</summary>
    public void EndLength(int mark)
    {
        int bodyStart = mark + 1;
        uint bodyLength = (uint)(_length - bodyStart);
        if (bodyLength < 0x80)
        {
            _buffer[mark] = (byte)bodyLength;
            return;
        }
        Span<byte> prefix = stackalloc byte[5];
        int n = 0;
        for (uint v = bodyLength; ; v >>= 7)
        {
            if (v < 0x80)
            {
                prefix[n++] = (byte)v;
                break;
            }
            prefix[n++] = (byte)(v | 0x80);
        }
        Reserve(n - 1);
        Array.Copy(_buffer, bodyStart, _buffer, mark + n, (int)bodyLength);
        prefix[..n].CopyTo(_buffer.AsSpan(mark));
        _length += n - 1;
    }

    /// <summary>Removes everything written after <paramref name="length"/>.</summary>
    public void Truncate(int length) => _length = length;
}
