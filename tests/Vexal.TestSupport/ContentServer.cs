using System.Collections.Concurrent;
using System.Net;

namespace Vexal.TestSupport;

/// <summary>
/// A static content server on 127.0.0.1 over a folder: GET answers the file below the root (the query is
/// ignored) or 404. It records each request's path and query, the largest number of requests in
/// flight at once, and can hold answers back, replace a file's bytes, or fail every request.
/// </summary>
public sealed class ContentServer : LoopbackListener
{
    private readonly string _root;
    private int _inFlight;
    private int _maxInFlight;

    public ContentServer(string root) => _root = Path.GetFullPath(root);

    public string BaseUrl => Root;

    public ConcurrentQueue<string> Requests { get; } = new();

    public int MaxInFlight => Volatile.Read(ref _maxInFlight);

    /// <summary>How long each answer is held back.</summary>
    public TimeSpan Delay { get; set; }

    /// <summary>While set, every request gets 503.</summary>
    public bool Failing { get; set; }

    /// <summary>Bodies served instead of the files, by path (no query).</summary>
    public ConcurrentDictionary<string, byte[]> Replaced { get; } = new();

    /// <summary>Paths (no query) requested, in order.</summary>
    public IEnumerable<string> Paths => Requests.Select(r => r.Split('?')[0]);

    protected override async Task Answer(HttpListenerContext context)
    {
        int now = Interlocked.Increment(ref _inFlight);
        int max;
        while (now > (max = Volatile.Read(ref _maxInFlight)) && Interlocked.CompareExchange(ref _maxInFlight, now, max) != max)
        {
        }
        try
        {
            var path = context.Request.Url!.AbsolutePath;
            Requests.Enqueue(context.Request.Url.PathAndQuery);
            if (Delay > TimeSpan.Zero)
                await Task.Delay(Delay);
            var body = Failing ? null : Replaced.TryGetValue(path, out var replaced) ? replaced : ReadFile(path);
            context.Response.StatusCode = Failing ? 503 : body is null ? 404 : 200;
            body ??= [];
            context.Response.ContentLength64 = body.Length;
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }

    private byte[]? ReadFile(string urlPath)
    {
        var full = Path.GetFullPath(Path.Combine(_root, Uri.UnescapeDataString(urlPath).TrimStart('/')));
        return full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(full) ? File.ReadAllBytes(full) : null;
    }
}
