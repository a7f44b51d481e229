using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Vantor.Tests.platform;

/// <summary>A log service on 127.0.0.1 that records each upload's path and file part and answers with a fixed text.</summary>
public sealed class LogServiceStub(string answer) : LoopbackListener
{
    public string BaseUrl => Root;

    public ConcurrentQueue<Upload> Uploads { get; } = new();

    /// <summary>One request: its path, its content type, and the single part's headers and content (null when the body is not one part).</summary>
    public sealed record Upload(string Path, string ContentType, string? PartHeaders, byte[]? Content);

    protected override async Task Answer(HttpListenerContext context)
    {
        using var body = new MemoryStream();
        await context.Request.InputStream.CopyToAsync(body);
        var contentType = context.Request.ContentType ?? "";
        var (headers, content) = SinglePart(body.ToArray(), contentType);
        Uploads.Enqueue(new Upload(context.Request.Url!.AbsolutePath, contentType, headers, content));
        await context.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(answer));
        context.Response.Close();
    }

    private static (string?, byte[]?) SinglePart(byte[] body, string contentType)
    {
        const string marker = "boundary=";
        int at = contentType.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0)
            return (null, null);
        var text = Encoding.Latin1.GetString(body);
        var boundary = "--" + contentType[(at + marker.Length)..];
        var parts = text.Split(boundary);
        if (parts.Length != 3 || parts[2] != "--\r\n")
            return (null, null);
        var part = parts[1];
        int headEnd = part.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        var content = part[(headEnd + 4)..^2];
        return (part[2..headEnd], Encoding.Latin1.GetBytes(content));
    }
}
