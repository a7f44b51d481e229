using System.Text;

namespace Vantor;

/// <summary>What a finished <see cref="HttpRequest"/> received.</summary>
public sealed class HttpResponse(int statusCode, IReadOnlyDictionary<string, string> headers, byte[] data)
{
    public int StatusCode { get; } = statusCode;

    /// <summary>Response headers, names case-insensitive, repeated ones joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; } = headers;

    public byte[] Data { get; } = data;

    /// <summary>The body as UTF-8 text.</summary>
    public string DataAsText => Encoding.UTF8.GetString(Data);
}
