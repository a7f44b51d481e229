using System.Net;

namespace Vexal;

/// <summary>An in-memory request body that counts the bytes handed to the connection.</summary>
internal sealed class UploadContent : HttpContent
{
    private const int ChunkSize = 16 * 1024;

    private readonly byte[] _data;
    private readonly WebRequestOperation _operation;

    public UploadContent(UploadHandlerRaw upload, WebRequestOperation operation)
    {
        _data = upload.Data;
        _operation = operation;
        Headers.TryAddWithoutValidation("Content-Type", upload.ContentType);
    }

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellation)
    {
        // The handler may send the body again on a fresh connection; count from zero then.
        _operation.RestartUpload();
        for (int offset = 0; offset < _data.Length; offset += ChunkSize)
        {
            int count = Math.Min(ChunkSize, _data.Length - offset);
            await stream.WriteAsync(_data.AsMemory(offset, count), cancellation);
            _operation.AddUploaded(count);
        }
    }

    protected override bool TryComputeLength(out long length)
    {
        length = _data.Length;
        return true;
    }
}
