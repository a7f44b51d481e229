using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vexal.TestSupport;

/// <summary>An HTTP server on 127.0.0.1 (ephemeral port) that answers every request with one fixed response and records the request targets.</summary>
public sealed class LoopbackServer : LoopbackListener
{
    private volatile Response _response;
    private readonly bool _chunked;

    private sealed record Response(int Status, byte[] Body);

    private LoopbackServer(int status, byte[] body, bool chunked) => (_response, _chunked) = (new Response(status, body), chunked);

    public static LoopbackServer Answering(int status, string body) => new(status, Encoding.UTF8.GetBytes(body), chunked: false);

    /// <summary>Sends <paramref name="body"/> with a Content-Length header, or chunked (no length) when <paramref name="chunked"/>.</summary>
    public static LoopbackServer Serving(byte[] body, bool chunked) => new(200, body, chunked);

    public string BaseUrl => Root;

    /// <summary>Answers the requests from now on with <paramref name="status"/> and <paramref name="body"/>.</summary>
    public void AnswerFromNowOn(int status, string body) => _response = new Response(status, Encoding.UTF8.GetBytes(body));

    /// <summary>Path and query of each request, in arrival order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    protected override async Task Answer(HttpListenerContext context)
    {
        Requests.Enqueue(context.Request.Url!.PathAndQuery);
        var response = _response;
        context.Response.StatusCode = response.Status;
        context.Response.SendChunked = _chunked;
        if (!_chunked)
            context.Response.ContentLength64 = response.Body.Length;
        await context.Response.OutputStream.WriteAsync(response.Body);
        context.Response.Close();
    }
}

/// <summary>A TCP server on 127.0.0.1 that accepts connections and never answers.</summary>
public sealed class SilentServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentBag<TcpClient> _clients = [];

    public SilentServer()
    {
        _listener.Start();
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _ = AcceptLoop();
    }

    public string BaseUrl { get; }

    public int Accepted => _clients.Count;

    private async Task AcceptLoop()
    {
        try
        {
            while (true)
                _clients.Add(await _listener.AcceptTcpClientAsync());
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        foreach (var client in _clients)
            client.Dispose();
    }
}
