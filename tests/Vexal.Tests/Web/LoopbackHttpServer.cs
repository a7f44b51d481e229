/*
 * Serves HTTP for tests with a response supplied by the caller. For each request, Answer reads the
 * body, records the request in Requests, runs the respond callback and then closes the response,
 * so a callback need not close it.
 */
using System.Collections.Concurrent;
using System.Net;

namespace Vexal.Tests.Web;

/// <summary>An HTTP server on 127.0.0.1 with an ephemeral port; it records each request it serves.</summary>
internal sealed class LoopbackHttpServer(Func<HttpListenerContext, byte[], Task> respond) : LoopbackListener
{
    /// <summary>"http://127.0.0.1:port/", with the trailing "/".</summary>
    public string BaseUrl => Root + "/";

    public ConcurrentQueue<RecordedRequest> Requests { get; } = new();

    public sealed record RecordedRequest(string Method, string Path, Dictionary<string, string> Headers, byte[] Body);

    protected override async Task Answer(HttpListenerContext context)
    {
        using var body = new MemoryStream();
        await context.Request.InputStream.CopyToAsync(body);
        var headers = context.Request.Headers.AllKeys.ToDictionary(k => k!, k => context.Request.Headers[k]!, StringComparer.OrdinalIgnoreCase);
        // Recorded before the callback answers, so a test that has seen the response also finds
        // its request in the queue.
        Requests.Enqueue(new RecordedRequest(context.Request.HttpMethod, context.Request.Url!.AbsolutePath, headers, body.ToArray()));
        await respond(context, body.ToArray());
        context.Response.Close();
    }
}
