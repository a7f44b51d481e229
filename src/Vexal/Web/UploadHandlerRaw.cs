namespace Vexal;

/// <summary>A request body held in memory: its bytes and their content type.</summary>
public sealed class UploadHandlerRaw
{
    public UploadHandlerRaw(byte[] data, string contentType)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentException.ThrowIfNullOrWhiteSpace(contentType);
        Data = data;
        ContentType = contentType;
    }

    public byte[] Data { get; }

    public string ContentType { get; }
}
