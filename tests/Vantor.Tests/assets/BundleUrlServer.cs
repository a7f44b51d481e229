using System.Collections.Concurrent;
using System.Net;

namespace Vantor.Tests.assets;

/// <summary>
/// An HTTP server on 127.0.0.1 that serves bundles by path, counts the requests of each path, and
/// can be told to fail a path's next requests with a 500. Each answer takes a little while, so a
/// download stays in flight for a few frames.
/// </summary>
public sealed class BundleUrlServer : LoopbackListener
{
    private readonly ConcurrentDictionary<string, byte[]> _bodies = new();
    private readonly ConcurrentDictionary<string, int> _requests = new();
    private readonly ConcurrentDictionary<string, int> _failures = new();

    public string Url(string path) => Root + "/" + path;

    public void Serve(string path, byte[] body) => _bodies[path] = body;

    public void FailNext(string path, int count) => _failures[path] = count;

    public int RequestsOf(string path) => _requests.GetValueOrDefault(path);

    protected override async Task Answer(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath.TrimStart('/');
        _requests.AddOrUpdate(path, 1, (_, n) => n + 1);
        await Task.Delay(100);
        bool fail = _failures.TryGetValue(path, out int left) && left > 0 && _failures.TryUpdate(path, left - 1, left);
        var body = fail ? "server trouble"u8.ToArray() : _bodies.GetValueOrDefault(path) ?? "no such bundle"u8.ToArray();
        context.Response.StatusCode = fail ? 500 : _bodies.ContainsKey(path) ? 200 : 404;
        context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body);
        context.Response.Close();
    }
}
