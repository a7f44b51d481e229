/*
 * Receives push messages from a development server over one long-lived HTTP stream. Start hands
 * ConnectOrWait to the service thread; each run registers the token and topics, then reads the
 * stream until it fails, and waits before returning. Each data line goes through Deliver, which
 * raises MessageReceived and shows a notification when there is a body. Subscribing and
 * unsubscribing run on the caller's side and share the topic set, under its lock, and the HTTP
 * client with that thread.
 */
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vexal;

namespace Vantor.Desktop.Platform.Push;

/// <summary>
/// The push service of the development server: registers this install's token with its topics, keeps one
/// server-sent-events connection open (reconnecting with back-off) and shows each notification on the
/// desktop. Events arrive on the connection's thread.
/// </summary>
internal sealed class DevServerPush : IPushMessagingService, IDisposable
{
    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(15);

    private readonly Uri? _service;
    private readonly string _token;
    private readonly Action<PushNotification> _show;
    private readonly ReconnectDelay _delay;
    private readonly ServiceThread _connection = new("push messages", Timeout.InfiniteTimeSpan);
    /// <summary>
    /// Topics the server has accepted, guarded by locking the set itself; Register sends them again
    /// on each connection attempt.
    /// </summary>
    private readonly HashSet<string> _topics = [];
    private int _started;
    /// <summary>
    /// Keeps TokenReceived to a single call per instance, however often the stream reconnects.
    /// </summary>
    private bool _tokenSent;
    private volatile bool _registered;

    /// <param name="serviceUrl">The service's base address; empty when the deployment has none.</param>
    public DevServerPush(string serviceUrl, string token, Action<PushNotification> show, ReconnectDelay? delay = null)
    {
        // The base must end in exactly one slash, or resolving a relative path would drop its last
        // segment: with a base path of /api, push/register becomes /api/push/register, but without
        // the slash it would become /push/register.
        _service = serviceUrl.Length > 0 ? new Uri(serviceUrl.TrimEnd('/') + "/") : null;
        _token = token;
        _show = show;
        _delay = delay ?? new ReconnectDelay(TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(30));
    }

    public event Action<string>? TokenReceived;

    public event Action<PushMessage>? MessageReceived;

    /// <summary>True while the message stream is open.</summary>
    public bool Connected { get; private set; }

    public Task<PushDependencyStatus> CheckAndFixDependenciesAsync() =>
        Task.FromResult(_service is null ? PushDependencyStatus.UnavailableNoService : PushDependencyStatus.Available);

    public void Start()
    {
        // The exchange returns the old value, so only the first call, which sees 0, starts the
        // thread, even when calls race.
        if (_service is null || Interlocked.Exchange(ref _started, 1) == 1)
            return;
        _connection.Start(ConnectOrWait);
    }

    /// <summary>Registers the token (with every topic so far) when this run has not yet, then subscribes.</summary>
    public async Task SubscribeAsync(string topic)
    {
        if (!_registered)
            await Register().ConfigureAwait(false);
        // The topic is recorded only after the server accepts it; when Post throws, the set is
        // unchanged and later registrations leave the topic out.
        await Post("push/subscribe", new JsonObject { ["token"] = _token, ["topic"] = topic }).ConfigureAwait(false);
        lock (_topics)
            _topics.Add(topic);
    }

    public async Task UnsubscribeAsync(string topic)
    {
        await Post("push/unsubscribe", new JsonObject { ["token"] = _token, ["topic"] = topic }).ConfigureAwait(false);
        lock (_topics)
            _topics.Remove(topic);
    }

    /// <summary>
    /// Makes one connection attempt and has no loop of its own. It blocks on the async calls
    /// because it occupies the connection's thread for as long as the stream lives.
    /// </summary>
    private void ConnectOrWait()
    {
        try
        {
            Register().GetAwaiter().GetResult();
            ReadStream().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is HttpRequestException or IOException or PushServiceException or JsonException or TaskCanceledException)
        {
            // Stopping cancels the pending read or request, which lands here as an exception too;
            // that is a normal end, so it is neither logged nor waited on.
            if (_connection.IsStopping)
                return;
            var wait = _delay.Next();
            Debug.LogWarning($"Push messages: the connection to {_service} failed ({e.Message}); trying again in {wait.TotalSeconds:0} s.");
            // Waiting on the stop signal instead of sleeping lets a shutdown cut the back-off
            // short.
            _connection.Stopping.WaitHandle.WaitOne(wait);
        }
        finally
        {
            Connected = false;
        }
    }

    /// <summary>Registers the token with every topic subscribed so far, so a restarted server knows them again.</summary>
    private async Task Register()
    {
        string[] topics;
        // Copies the topics under the lock, because the lock cannot be held across the await
        // below.
        lock (_topics)
            topics = [.. _topics];
        await Post("push/register", new JsonObject { ["token"] = _token, ["topics"] = new JsonArray([.. topics.Select(t => (JsonNode)t)]) }).ConfigureAwait(false);
        _registered = true;
    }

    private async Task ReadStream()
    {
        var request = new HttpRequestMessage(HttpMethod.Get, new Uri(_service!, "push/stream?token=" + Uri.EscapeDataString(_token)));
        request.Headers.Accept.ParseAdd("text/event-stream");
        // Returns once the headers are in; waiting for the full body would not finish while the
        // server keeps the stream open.
        using var response = await _connection.Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, _connection.Stopping).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new PushServiceException($"the message stream answered {(int)response.StatusCode}");
        using var reader = new StreamReader(await response.Content.ReadAsStreamAsync(_connection.Stopping).ConfigureAwait(false));
        Connected = true;
        // Reset only after a successful answer, so refused or failed attempts do not restart the
        // back-off.
        _delay.Reset();
        if (!_tokenSent)
        {
            _tokenSent = true;
            TokenReceived?.Invoke(_token);
        }
        string? line;
        while ((line = await reader.ReadLineAsync(_connection.Stopping).ConfigureAwait(false)) is not null)
        {
            // Each data line is taken as one complete JSON message, with the five characters of
            // the prefix cut off; other lines, such as the blank separators, are skipped.
            if (line.StartsWith("data:", StringComparison.Ordinal))
                Deliver(line[5..].Trim());
        }
        // A stream that ends cleanly is also reported as a failure, so that ConnectOrWait waits
        // before the next attempt instead of reconnecting at once.
        throw new IOException("the server closed the message stream");
    }

    private void Deliver(string json)
    {
        // Text that does not parse, or a JSON null, raises JsonException, which ends the stream
        // and leads to a reconnect.
        var message = JsonNode.Parse(json)?.AsObject() ?? throw new JsonException("an empty message");
        var title = (string?)message["title"] ?? "";
        var body = (string?)message["body"];
        var data = message["data"] is JsonObject fields
            ? fields.ToDictionary(f => f.Key, f => f.Value?.ToString() ?? "")
            : [];
        // Without a body the message carries data only: listeners still get it, but nothing is
        // shown on the desktop. A missing title becomes empty text.
        var notification = body is null ? null : new PushNotification(title, body);
        MessageReceived?.Invoke(new PushMessage((string?)message["topic"] ?? "", notification, data));
        if (notification is not null)
            _show(notification);
    }

    private async Task Post(string path, JsonObject body)
    {
        if (_service is null)
            throw new PushServiceException("the deployment names no push service (\"pushServiceUrl\")");
        // The token fires on shutdown or after the request timeout, whichever comes first.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_connection.Stopping);
        timeout.CancelAfter(RequestTimeout);
        HttpResponseMessage response;
        try
        {
            response = await _connection.Http.PostAsJsonAsync(new Uri(_service, path), body, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // Unreachable server, timeout and shutdown all become PushServiceException, so callers
            // of subscribe and unsubscribe have one type to handle.
            throw new PushServiceException($"the push service at {_service} cannot be reached ({e.Message})", e);
        }
        using (response)
        {
            if (!response.IsSuccessStatusCode)
                throw new PushServiceException($"the push service refused {path} ({(int)response.StatusCode}: {await response.Content.ReadAsStringAsync(CancellationToken.None).ConfigureAwait(false)})");
        }
    }

    public void Dispose() => _connection.Dispose();
}
