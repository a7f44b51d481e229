using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Security.Cryptography;

namespace Vantor.Tests.update;

/// <summary>
/// A raw HTTP/1.1 server on 127.0.0.1 over a folder for transfers that stop part-way: a file can stall
/// after its first bytes until <see cref="Release"/>, or have its connection closed after its first
/// bytes once. Files carry a strong ETag, and "Range: bytes=N-" (with a matching If-Range, or none) is
/// answered with 206; each connection serves one request.
/// </summary>
public sealed class StallingServer : IDisposable
{
    private readonly RawTcpServer _server;
    private readonly string _root;
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _stalled;

    public StallingServer(string root)
    {
        _root = Path.GetFullPath(root);
        _server = new RawTcpServer(Serve);
        BaseUrl = $"http://127.0.0.1:{_server.Port}";
    }

    public string BaseUrl { get; }

    /// <summary>Paths (no query) whose body stops after this many bytes until <see cref="Release"/>.</summary>
    public ConcurrentDictionary<string, int> StallAfter { get; } = new();

    /// <summary>Paths whose connection is closed after this many bytes of the body, the first time they are asked for.</summary>
    public ConcurrentDictionary<string, int> CutOnceAfter { get; } = new();

    /// <summary>Each request's target (path and query) and Range header, in arrival order.</summary>
    public ConcurrentQueue<(string Target, string? Range)> Requests { get; } = new();

    public IEnumerable<string> Paths => Requests.Select(r => r.Target.Split('?')[0]);

    /// <summary>Transfers waiting in a stall now.</summary>
    public int Stalled => Volatile.Read(ref _stalled);

    /// <summary>Lets every stalled transfer, and every later one, send the rest.</summary>
    public void Release() => _release.TrySetResult();

    private async Task Serve(NetworkStream stream, CancellationToken stop)
    {
        var head = (await RawTcpServer.ReadHeadAsync(stream, stop)).Split("\r\n");
        var target = head[0].Split(' ')[1];
        var headers = head.Skip(1).Select(l => l.Split(':', 2)).Where(p => p.Length == 2)
            .ToDictionary(p => p[0].Trim(), p => p[1].Trim(), StringComparer.OrdinalIgnoreCase);
        var range = headers.GetValueOrDefault("Range");
        Requests.Enqueue((target, range));
        var path = target.Split('?')[0];
        var body = ReadFile(path);
        if (body is null)
        {
            await WriteHead(stream, "404 Not Found", 0, "", stop);
            return;
        }
        var etag = "\"" + Convert.ToHexStringLower(MD5.HashData(body)) + "\"";
        int start = 0;
        if (range is not null && range.StartsWith("bytes=", StringComparison.Ordinal) && range.EndsWith('-')
            && headers.GetValueOrDefault("If-Range", etag) == etag && int.TryParse(range[6..^1], out start))
        {
            if (start >= body.Length)
            {
                await WriteHead(stream, "416 Range Not Satisfiable", 0, $"Content-Range: bytes */{body.Length}\r\n", stop);
                return;
            }
        }
        else
        {
            start = 0;
        }
        var part = body.AsMemory(start);
        var extra = $"ETag: {etag}\r\n" + (start > 0 ? $"Content-Range: bytes {start}-{body.Length - 1}/{body.Length}\r\n" : "");
        await WriteHead(stream, start > 0 ? "206 Partial Content" : "200 OK", part.Length, extra, stop);
        int? cut = CutOnceAfter.TryRemove(path, out var c) ? c : null;
        int? stall = StallAfter.TryGetValue(path, out var s) ? s : null;
        int first = Math.Min(part.Length, cut ?? stall ?? part.Length);
        await stream.WriteAsync(part[..first], stop);
        await stream.FlushAsync(stop);
        if (cut is not null)
            return;
        if (stall is not null)
        {
            Interlocked.Increment(ref _stalled);
            try
            {
                await _release.Task.WaitAsync(stop);
            }
            finally
            {
                Interlocked.Decrement(ref _stalled);
            }
        }
        await stream.WriteAsync(part[first..], stop);
    }

    private static Task WriteHead(NetworkStream stream, string status, long length, string extra, CancellationToken stop) =>
        RawTcpServer.WriteAsync(stream, $"HTTP/1.1 {status}\r\nContent-Length: {length}\r\n{extra}Connection: close\r\n\r\n", stop);

    private byte[]? ReadFile(string urlPath)
    {
        var full = Path.GetFullPath(Path.Combine(_root, Uri.UnescapeDataString(urlPath).TrimStart('/')));
        return full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(full) ? File.ReadAllBytes(full) : null;
    }

    public void Dispose() => _server.Dispose();
}
