/*
 * Carries one web call from set-up to a single end state that callers can poll or observe. Send
 * moves the state on, builds the message on the calling thread and starts a pool task. There
 * RunAsync turns each outcome, exceptions included, into a state, a response and an error. End
 * publishes these on the engine's main thread and then calls the observer. Headers, body and
 * time-outs must be set before Send, and an object sends only once.
 */
using System.Net.Http.Headers;
using Vexal;
using NetHttp = System.Net.Http;

namespace Vantor;

/// <summary>
/// One HTTP request of the shell's web calls. It runs off the main thread; its end state, response
/// and error are set on the main thread, where the completion observer is then called.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The abort source is disposed when the request ends, after which Abort no longer touches it.")]
public sealed class HttpRequest
{
    private readonly List<(string Name, string Value)> _headers = [];
    private readonly Action<HttpRequest, HttpResponse?> _onFinished;
    /// <summary>
    /// Linked into the token of the running call. End disposes it, so Cancel may be called only
    /// while the state is Processing.
    /// </summary>
    private readonly CancellationTokenSource _abort = new();

    public HttpRequest(Uri uri, HttpMethods methodType, Action<HttpRequest, HttpResponse?> onFinished)
    {
        Uri = uri;
        MethodType = methodType;
        _onFinished = onFinished;
    }

    public Uri Uri { get; }

    public HttpMethods MethodType { get; }

    /// <summary>The raw request body, or null for none.</summary>
    public byte[]? RawData { get; set; }

    /// <summary>
    /// Handed to the connect step through the message options; a request that reuses a pooled
    /// connection does not connect and so never meets it. The clock of Timeout runs meanwhile: with
    /// Timeout at 10 s and this at 20 s, a hanging connect ends as TimedOut.
    /// </summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Limit on the whole request once started.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(60);

    public HttpRequestStates State { get; private set; } = HttpRequestStates.Initial;

    /// <summary>
    /// Relies on the enum's order: a new state that is not final must be declared before Finished.
    /// </summary>
    public bool IsDone => State >= HttpRequestStates.Finished;

    public HttpResponse? Response { get; private set; }

    /// <summary>What went wrong when the request ended in the error state.</summary>
    public Exception? Exception { get; private set; }

    /// <summary>Adds a header; they are sent in the order added.</summary>
    public void SetHeader(string name, string value) => _headers.Add((name, value));

    public IReadOnlyList<(string Name, string Value)> Headers => _headers;

    /// <summary>Starts the request; needs a running engine, on whose main thread it ends.</summary>
    public void Send()
    {
        if (State != HttpRequestStates.Initial)
            throw new InvalidOperationException($"The request to {Uri} was sent already; make a new one to send again.");
        var engine = Engine.Current ?? throw new InvalidOperationException($"The request to {Uri} needs a running engine, on whose main thread it ends.");
        State = HttpRequestStates.Processing;
        // Built before the task starts, so a header that cannot be sent throws to the caller of
        // Send.
        var message = BuildMessage();
        _ = Task.Run(async () =>
        {
            var (state, response, error) = await RunAsync(message).ConfigureAwait(false);
            // Results cross threads only here; End then writes the properties on the main thread.
            engine.MainThread.Post(() => End(state, response, error));
        });
    }

    /// <summary>Stops a running request; it ends in the aborted state.</summary>
    public void Abort()
    {
        // Only signals: the state changes later, in End. An answer already read but not yet
        // published still ends as Finished.
        if (State == HttpRequestStates.Processing)
            _abort.Cancel();
    }

    private NetHttp.HttpRequestMessage BuildMessage()
    {
        var message = new NetHttp.HttpRequestMessage(MethodType switch
        {
            HttpMethods.Put => NetHttp.HttpMethod.Put,
            HttpMethods.Post => NetHttp.HttpMethod.Post,
            _ => NetHttp.HttpMethod.Get,
        }, Uri);
        message.Options.Set(HttpTransport.ConnectTimeout, ConnectTimeout);
        NetHttp.HttpContent? content = RawData is null ? null : new NetHttp.ByteArrayContent(RawData);
        foreach (var (name, value) in _headers)
        {
            // False for a name that belongs to the content, such as Content-Type; it then goes on
            // the content, and an empty one is made if there is no body.
            if (message.Headers.TryAddWithoutValidation(name, value))
                continue;
            content ??= new NetHttp.ByteArrayContent([]);
            // Removing first makes the last value win; otherwise a repeated content header would
            // be added to the earlier one.
            content.Headers.Remove(name);
            if (!content.Headers.TryAddWithoutValidation(name, value))
                throw new ArgumentException($"The header \"{name}\" cannot be sent with a request.");
        }
        message.Content = content;
        return message;
    }

    private async Task<(HttpRequestStates, HttpResponse?, Exception?)> RunAsync(NetHttp.HttpRequestMessage message)
    {
        // Covers connecting, sending and reading the whole body.
        using var deadline = new CancellationTokenSource(Timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(deadline.Token, _abort.Token);
        try
        {
            // A status such as 404 does not throw here, so it ends as Finished with that code.
            using var answer = await HttpTransport.Client.SendAsync(message, NetHttp.HttpCompletionOption.ResponseContentRead, linked.Token).ConfigureAwait(false);
            var data = await answer.Content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
            return (HttpRequestStates.Finished, new HttpResponse((int)answer.StatusCode, JoinHeaders(answer.Headers, answer.Content.Headers), data), null);
        }
        catch (Exception e) when (_abort.IsCancellationRequested)
        {
            // Tested first, by the token and not the exception type, so an abort is reported as
            // such whatever error it caused.
            return (HttpRequestStates.Aborted, null, e);
        }
        catch (Exception e) when (FindConnectTimeout(e) is { } timeout)
        {
            // Must come before the general case, which would report Error; the inner exception
            // found is returned, not its wrapper.
            return (HttpRequestStates.ConnectionTimedOut, null, timeout);
        }
        catch (OperationCanceledException e) when (deadline.IsCancellationRequested)
        {
            return (HttpRequestStates.TimedOut, null, e);
        }
        catch (Exception e)
        {
            return (HttpRequestStates.Error, null, e);
        }
        finally
        {
            message.Dispose();
        }
    }

    private void End(HttpRequestStates state, HttpResponse? response, Exception? error)
    {
        // State is set after the results, so whoever sees IsDone also finds them, and before the
        // disposal, so Abort called from the observer does nothing.
        Response = response;
        Exception = state == HttpRequestStates.Error ? error : null;
        State = state;
        _abort.Dispose();
        _onFinished(this, response);
    }

    private static HttpConnectTimeoutException? FindConnectTimeout(Exception? e)
    {
        // The HTTP client can wrap what the connect step throws, so the whole inner chain is
        // searched.
        for (; e is not null; e = e.InnerException)
        {
            if (e is HttpConnectTimeoutException timeout)
                return timeout;
        }
        return null;
    }

    private static Dictionary<string, string> JoinHeaders(HttpHeaders headers, HttpHeaders contentHeaders)
    {
        var joined = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        // Values of one name are joined: a and b become "a, b".
        foreach (var (name, values) in headers.Concat(contentHeaders))
            joined[name] = string.Join(", ", values);
        return joined;
    }
}
