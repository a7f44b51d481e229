namespace Vexal;

/// <summary>Keeps the body in memory: <see cref="Data"/> and <see cref="Text"/>. The default handler.</summary>
public class DownloadHandlerBuffer : DownloadHandler
{
    // An announced length only sizes the first buffer up to this, so a lying server cannot force a huge allocation.
    private const int MaxPreallocation = 16 << 20;

    private MemoryStream? _buffer;
    private byte[] _data = [];
    private string? _text;

    public override byte[] Data => _data;

    public override string Text => _text ??= DecodeText(_data);

    protected internal override void Begin(long? expectedLength) =>
        _buffer = new MemoryStream((int)Math.Clamp(expectedLength ?? 0, 0, MaxPreallocation));

    protected internal override ValueTask ReceiveAsync(ReadOnlyMemory<byte> chunk, CancellationToken cancellation)
    {
        _buffer!.Write(chunk.Span);
        return ValueTask.CompletedTask;
    }

    protected internal override ValueTask CompleteContentAsync(CancellationToken cancellation)
    {
        _data = _buffer!.ToArray();
        _buffer = null;
        return ValueTask.CompletedTask;
    }

    protected internal override void Discard() => _buffer = null;
}
