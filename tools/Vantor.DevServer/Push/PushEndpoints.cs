/*
 * Puts the in-memory PushHub behind HTTP, so that devices can listen for messages and a person or
 * tool can send them. The POST handlers share one path: read the JSON body, check it, refuse with
 * the first problem found, then call the hub and answer in JSON. A device registers its token
 * before it subscribes or opens its stream, since the hub refuses unknown tokens. Stream then
 * holds its request open and forwards what Send puts into the hub, until the client leaves or the
 * server stops.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Vantor.DevServer.Http;

namespace Vantor.DevServer.Push;

/// <summary>
/// The push service below /push: register a token with topics, subscribe and unsubscribe, the message
/// stream (server-sent events, one "data:" line of JSON per message), sending to a topic, and a page to send from.
/// </summary>
internal sealed class PushEndpoints(PushHub hub, HttpErrors errors, Action<string> log, CancellationToken stopping)
{
    public const string Route = "/push";
    /// <summary>
    /// The longest silence on a stream before a comment line is written to it.
    /// </summary>
    private static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(15);

    public sealed record RegisterRequest(string? Token, string[]? Topics);

    public sealed record TopicRequest(string? Token, string? Topic);

    public sealed record SendRequest(string? Topic, string? Title, string? Body, JsonObject? Data);

    public void Map(IEndpointRouteBuilder routes)
    {
        var push = routes.MapGroup(Route);
        push.MapGet("", () => Results.Content(PushPage.Html, "text/html; charset=utf-8"));
        push.MapPost("/register", (Func<HttpContext, Task<IResult>>)Register);
        push.MapPost("/subscribe", (Func<HttpContext, Task<IResult>>)(context => Topic(context, subscribe: true)));
        push.MapPost("/unsubscribe", (Func<HttpContext, Task<IResult>>)(context => Topic(context, subscribe: false)));
        push.MapGet("/stream", (Func<HttpContext, Task>)Stream);
        push.MapPost("/send", (Func<HttpContext, Task<IResult>>)Send);
    }

    private async Task<IResult> Register(HttpContext context)
    {
        var (request, problem) = await JsonBody.ReadAsync<RegisterRequest>(context).ConfigureAwait(false);
        // A body problem is kept and the token check skipped. Once problem is null, the body was
        // read and the token passed, which is what the "!" marks below rely on.
        problem ??= TokenProblem(request?.Token);
        if (problem is not null)
            return errors.Refuse(context, StatusCodes.Status400BadRequest, problem);
        // Empty topic names are dropped and missing topics count as none. The hub adds these to
        // the topics the token already has, so registering again removes nothing.
        hub.Register(request!.Token!, request.Topics?.Where(t => !string.IsNullOrEmpty(t)) ?? []);
        return Results.Json(new { ok = true });
    }

    private async Task<IResult> Topic(HttpContext context, bool subscribe)
    {
        var (request, problem) = await JsonBody.ReadAsync<TopicRequest>(context).ConfigureAwait(false);
        problem ??= TokenProblem(request?.Token) ?? (string.IsNullOrEmpty(request!.Topic) ? "name the \"topic\"" : null);
        if (problem is not null)
            return errors.Refuse(context, StatusCodes.Status400BadRequest, problem);
        // False only for an unknown token; unsubscribing from a topic the device does not have
        // still succeeds.
        if (!hub.Subscribe(request!.Token!, request.Topic!, subscribe))
            return errors.Refuse(context, StatusCodes.Status404NotFound, "the token is not registered; POST /push/register first");
        log($"push: {Short(request.Token!)} {(subscribe ? "subscribed to" : "unsubscribed from")} {request.Topic}");
        return Results.Json(new { ok = true });
    }

    private async Task Stream(HttpContext context)
    {
        var token = context.Request.Query["token"].ToString();
        // Stays a no-op when the token fails its check, because the hub is then not asked.
        Action close = () => { };
        var reader = TokenProblem(token) is null ? hub.Open(token, out close) : null;
        if (reader is null)
        {
            await errors.Refuse(context, StatusCodes.Status404NotFound, "the token is not registered; POST /push/register first").ExecuteAsync(context).ConfigureAwait(false);
            return;
        }
        // Ends on either the client's disconnect or the server's shutdown; without the second, an
        // open stream would hold up the stop.
        using var ended = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        context.Response.ContentType = "text/event-stream";
        context.Response.Headers.CacheControl = "no-cache";
        log($"push: {Short(token)} connected");
        try
        {
            // Lines starting with ":" are comments that event-stream clients ignore. Flushing one
            // now sends the headers at once, so the client sees the stream open before any message
            // exists.
            await context.Response.WriteAsync(": connected\n\n", ended.Token).ConfigureAwait(false);
            await context.Response.Body.FlushAsync(ended.Token).ConfigureAwait(false);
            while (!ended.IsCancellationRequested)
            {
                // Made anew on each pass, so the 15 seconds count from the last write.
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(ended.Token);
                wait.CancelAfter(KeepAlive);
                string text;
                try
                {
                    // The hub's JSON is compact and escapes line breaks inside strings, so a
                    // message fits on one "data:" line; the blank line ends the event.
                    text = await reader.ReadAsync(wait.Token).ConfigureAwait(false) is { } message ? "data: " + message + "\n\n" : "";
                }
                catch (OperationCanceledException) when (!ended.IsCancellationRequested)
                {
                    // Reached only when the quiet time ran out. If the client left or the server
                    // is stopping, the filter lets the exception through to the outer catch, which
                    // ends the stream quietly.
                    text = ": keep-alive\n\n";
                }
                await context.Response.WriteAsync(text, ended.Token).ConfigureAwait(false);
                await context.Response.Body.FlushAsync(ended.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (IOException)
        {
        }
        finally
        {
            // Runs however the loop ends and takes the stream off the device, so that later sends
            // neither write to it nor count it.
            close();
            log($"push: {Short(token)} disconnected");
        }
    }

    private async Task<IResult> Send(HttpContext context)
    {
        var (request, problem) = await JsonBody.ReadAsync<SendRequest>(context).ConfigureAwait(false);
        // The topic must not be empty, but the body may be: only a missing one is refused.
        problem ??= string.IsNullOrEmpty(request!.Topic) ? "name the \"topic\" to send to" : request.Body is null ? "give the message's \"body\"" : null;
        if (problem is not null)
            return errors.Refuse(context, StatusCodes.Status400BadRequest, problem);
        // Counts devices, not streams: one device with two open streams gives 1, and a subscribed
        // device with none gives 0 and does not get the message later.
        int reached = hub.Send(request!.Topic!, request.Title ?? "", request.Body!, request.Data);
        log($"push: \"{request.Body}\" to {request.Topic} reached {reached} device(s)");
        return Results.Json(new { delivered = reached });
    }

    private static string? TokenProblem(string? token) =>
        string.IsNullOrEmpty(token) || token.Length > 200 ? "give the device's \"token\" (1 to 200 characters)" : null;

    /// <summary>
    /// Shortens the token for the log: "abcdefghijkl" becomes "abcdefgh…".
    /// </summary>
    private static string Short(string token) => token.Length > 8 ? token[..8] + "…" : token;
}
