namespace Vexal;

/// <summary>Keeps the body in memory: <see cref="Data"/> and <see cref="Text"/>. The default handler.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The buffer lives from Begin to CompleteContentAsync or Discard, and holds only memory.")]
public class DownloadHandlerBuffer : DownloadHandler
{
    // An announced length only sizes the first buffer up to this, so a lying server cannot force a huge allocation.
    private const int MaxPreallocation = 16 << 20;

    private readonly long _maxBytes;
    private MemoryStream? _buffer;
    private byte[] _data = [];
    private string? _text;

    public DownloadHandlerBuffer()
        : this(long.MaxValue)
    {
    }

    /// <summary>A buffer that fails the request, without keeping more, once the body exceeds <paramref name="maxBytes"/>.</summary>
    public DownloadHandlerBuffer(long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        _maxBytes = maxBytes;
    }

    public override byte[] Data => _data;

    public override string Text => _text ??= DecodeText(_data);

    protected internal override void Begin(long? expectedLength)
    {
        if (expectedLength > _maxBytes)
            throw TooLong($"announces a body of {expectedLength} bytes");
        _buffer = new MemoryStream((int)Math.Clamp(expectedLength ?? 0, 0, Math.Min(MaxPreallocation, _maxBytes)));
    }

    protected internal override ValueTask ReceiveAsync(ReadOnlyMemory<byte> chunk, CancellationToken cancellation)
    {
        if (_buffer!.Length + chunk.Length > _maxBytes)
            throw TooLong($"body reaches {_buffer.Length + chunk.Length} bytes");
        _buffer.Write(chunk.Span);
        return ValueTask.CompletedTask;
    }

    protected internal override ValueTask CompleteContentAsync(CancellationToken cancellation)
    {
        _data = _buffer!.ToArray();
        _buffer = null;
        return ValueTask.CompletedTask;
    }

    protected internal override void Discard() => _buffer = null;

    private InvalidDataException TooLong(string what) =>
        new($"The response {what}, more than the {_maxBytes} bytes this request accepts.");
}
