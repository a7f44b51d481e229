using System.Collections.Concurrent;
using System.Net;

namespace Vantor.Tests.net;

/// <summary>An HTTP server on 127.0.0.1 that records each request (method, headers, body) and answers with a fixed status and body, optionally after a delay.</summary>
public sealed class RecordingHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly int _status;
    private readonly byte[] _body;
    private readonly TimeSpan _delay;

    public RecordingHttpServer(int status, byte[] body, TimeSpan delay = default)
    {
        (_status, _body, _delay) = (status, body, delay);
        BaseUrl = $"http://127.0.0.1:{CraftedStreamServer.RefusingPort()}/";
        _listener.Prefixes.Add(BaseUrl);
        _listener.Start();
        _ = Serve();
    }

    public string BaseUrl { get; }

    public ConcurrentQueue<Recorded> Requests { get; } = new();

    public sealed record Recorded(string Method, IReadOnlyDictionary<string, string?> Headers, byte[] Body);

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(async () =>
            {
                using var body = new MemoryStream();
                await context.Request.InputStream.CopyToAsync(body);
                var headers = context.Request.Headers.AllKeys.ToDictionary(k => k!, k => context.Request.Headers[k], StringComparer.OrdinalIgnoreCase);
                Requests.Enqueue(new Recorded(context.Request.HttpMethod, headers, body.ToArray()));
                try
                {
                    if (_delay > TimeSpan.Zero)
                        await Task.Delay(_delay);
                    context.Response.StatusCode = _status;
                    await context.Response.OutputStream.WriteAsync(_body);
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
                {
                }
            });
        }
    }

    public void Dispose() => _listener.Close();
}
