using System.Collections.Concurrent;
using System.Net;

namespace Vantor.Tests.platform;

/// <summary>An HTTP server on 127.0.0.1 that answers each path with its body (404 for others), after an optional delay, and counts the requests per path.</summary>
public sealed class PictureServer : LoopbackListener
{
    private readonly ConcurrentDictionary<string, (byte[] Body, TimeSpan Delay)> _bodies = new();

    public ConcurrentDictionary<string, int> Hits { get; } = new();

    public string Url(string path) => Root + path;

    public void Serve(string path, byte[] body, TimeSpan delay = default) => _bodies[path] = (body, delay);

    public int HitsOf(string path) => Hits.GetValueOrDefault(path);

    protected override async Task Answer(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath;
        Hits.AddOrUpdate(path, 1, (_, n) => n + 1);
        if (_bodies.TryGetValue(path, out var answer))
        {
            await Task.Delay(answer.Delay);
            await context.Response.OutputStream.WriteAsync(answer.Body);
        }
        else
            context.Response.StatusCode = 404;
        context.Response.Close();
    }
}
