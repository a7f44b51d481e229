namespace Vantor;

/// <summary>A byte list guarded by one lock; every operation holds it for its whole run.</summary>
public sealed class ByteArrays : IByteArrays
{
    private const string TooShort = "length error: don't have so many bytes to read";

    private readonly Lock _lock = new();
    private byte[] _bytes = [];
    private int _start;
    private int _count;

    public int Length
    {
        get
        {
            lock (_lock)
                return _count;
        }
    }

    public void Write(byte[] bytes)
    {
        lock (_lock)
            Insert(_count, bytes);
    }

    public void Insert(int index, byte[] bytes)
    {
        lock (_lock)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(index, _count);
            int count = _count + bytes.Length;
            if (_start + count > _bytes.Length)
            {
                var grown = _bytes.Length >= count ? _bytes : new byte[Math.Max(count, 2 * _bytes.Length)];
                Array.Copy(_bytes, _start, grown, 0, _count);
                _bytes = grown;
                _start = 0;
            }
            Array.Copy(_bytes, _start + index, _bytes, _start + index + bytes.Length, _count - index);
            bytes.CopyTo(_bytes, _start + index);
            _count = count;
        }
    }

    /// <summary>A copy of the first <paramref name="length"/> bytes, left in place.</summary>
    /// <exception cref="InvalidOperationException">Fewer bytes are held.</exception>
    public byte[] GetBytes(int length)
    {
        lock (_lock)
        {
            if (length > _count)
                throw new InvalidOperationException(TooShort);
            return _bytes.AsSpan(_start, length).ToArray();
        }
    }

    /// <summary>The first <paramref name="length"/> bytes, removed.</summary>
    /// <exception cref="InvalidOperationException">Fewer bytes are held; nothing is removed.</exception>
    public byte[] Read(int length)
    {
        lock (_lock)
        {
            var bytes = GetBytes(length);
            _start += length;
            _count -= length;
            if (_count == 0)
                _start = 0;
            return bytes;
        }
    }
}
