using System.Text;

namespace Vexal;

/// <summary>Fields and files sent as a multipart/form-data body.</summary>
public sealed class MultipartForm
{
    private readonly List<(string Name, byte[] Data, string? FileName, string ContentType)> _parts = [];

    // Random, so it cannot clash with the content in practice.
    private readonly string _boundary = "vexal-" + Guid.NewGuid().ToString("N");

    public void AddField(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Add(name, Encoding.UTF8.GetBytes(value), null, "text/plain; charset=utf-8");
    }

    /// <summary>Adds a file part; without a file name it is sent as "<paramref name="name"/>.dat".</summary>
    public void AddBinaryData(string name, byte[] data, string? fileName = null, string mimeType = "application/octet-stream")
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentException.ThrowIfNullOrWhiteSpace(mimeType);
        Add(name, data, fileName ?? name + ".dat", mimeType);
    }

    private void Add(string name, byte[] data, string? fileName, string contentType)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (contentType.Contains('\r') || contentType.Contains('\n'))
            throw new ArgumentException("A part's content type must be one line.", nameof(contentType));
        _parts.Add((name, data, fileName, contentType));
    }

    /// <summary>The encoded body with its "multipart/form-data; boundary=..." content type.</summary>
    public UploadHandlerRaw ToUploadHandler()
    {
        using var body = new MemoryStream();
        foreach (var (name, data, fileName, contentType) in _parts)
        {
            var head = new StringBuilder()
                .Append("--").Append(_boundary).Append("\r\n")
                .Append("Content-Disposition: form-data; name=\"").Append(Quote(name)).Append('"');
            if (fileName is not null)
                head.Append("; filename=\"").Append(Quote(fileName)).Append('"');
            head.Append("\r\nContent-Type: ").Append(contentType).Append("\r\n\r\n");
            body.Write(Encoding.UTF8.GetBytes(head.ToString()));
            body.Write(data);
            body.Write("\r\n"u8);
        }
        body.Write(Encoding.UTF8.GetBytes($"--{_boundary}--\r\n"));
        return new UploadHandlerRaw(body.ToArray(), $"multipart/form-data; boundary={_boundary}");
    }

    // Names and file names are UTF-8 inside quotes; quotes and line breaks are percent-encoded as browsers do.
    private static string Quote(string text) =>
        text.Replace("\"", "%22").Replace("\r", "%0D").Replace("\n", "%0A");
}
