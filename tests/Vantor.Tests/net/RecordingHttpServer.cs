using System.Collections.Concurrent;
using System.Net;

namespace Vantor.Tests.net;

/// <summary>An HTTP server on 127.0.0.1 that records each request (method, headers, body) and answers with a fixed status and body, optionally after a delay.</summary>
public sealed class RecordingHttpServer : LoopbackListener
{
    private readonly int _status;
    private readonly byte[] _body;
    private readonly TimeSpan _delay;

    public RecordingHttpServer(int status, byte[] body, TimeSpan delay = default) => (_status, _body, _delay) = (status, body, delay);

    /// <summary>The server's address with a trailing "/".</summary>
    public string BaseUrl => Root + "/";

    public ConcurrentQueue<Recorded> Requests { get; } = new();

    public sealed record Recorded(string Method, IReadOnlyDictionary<string, string?> Headers, byte[] Body);

    protected override async Task Answer(HttpListenerContext context)
    {
        using var body = new MemoryStream();
        await context.Request.InputStream.CopyToAsync(body);
        var headers = context.Request.Headers.AllKeys.ToDictionary(k => k!, k => context.Request.Headers[k], StringComparer.OrdinalIgnoreCase);
        Requests.Enqueue(new Recorded(context.Request.HttpMethod, headers, body.ToArray()));
        if (_delay > TimeSpan.Zero)
            await Task.Delay(_delay);
        context.Response.StatusCode = _status;
        await context.Response.OutputStream.WriteAsync(_body);
        context.Response.Close();
    }
}
