using System.Text;

namespace Vexal;

/// <summary>
/// One HTTP(S) request or local file read. Build it, set headers and handlers, then <see cref="Send"/>;
/// the transfer runs on the thread pool and the returned operation completes on the main thread.
/// URLs: http://, https://, file:///absolute/path, or a plain absolute path (such as one inside
/// <see cref="Application.StreamingAssetsPath"/>). Disposing a running request aborts it.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private readonly Dictionary<string, string> _headers = new(StringComparer.OrdinalIgnoreCase);
    private readonly Lock _gate = new();
    private UploadHandlerRaw? _uploadHandler;
    private DownloadHandler _downloadHandler = new DownloadHandlerBuffer();
    private int _timeoutSeconds;
    private int _connectTimeoutSeconds;
    private int _readTimeoutSeconds;
    private CancellationTokenSource? _cancel;
    private string? _cancelReason;
    private bool _disposed;

    public WebRequest(string url, string method = "GET")
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrWhiteSpace(method);
        if (!method.All(IsTokenChar))
            throw new ArgumentException($"\"{method}\" is no HTTP method name.", nameof(method));
        Url = url;
        Method = method.ToUpperInvariant();
    }

    public static WebRequest Get(string url) => new(url);

    public static WebRequest Head(string url) => new(url, "HEAD");

    public static WebRequest Post(string url, string body, string contentType = "text/plain; charset=utf-8") =>
        Post(url, Encoding.UTF8.GetBytes(body), contentType);

    public static WebRequest Post(string url, byte[] body, string contentType = "application/octet-stream") =>
        new(url, "POST") { UploadHandler = new UploadHandlerRaw(body, contentType) };

    public static WebRequest Post(string url, MultipartForm form) =>
        new(url, "POST") { UploadHandler = form.ToUploadHandler() };

    public static WebRequest Put(string url, string body, string contentType = "text/plain; charset=utf-8") =>
        Put(url, Encoding.UTF8.GetBytes(body), contentType);

    public static WebRequest Put(string url, byte[] body, string contentType = "application/octet-stream") =>
        new(url, "PUT") { UploadHandler = new UploadHandlerRaw(body, contentType) };

    public string Url { get; }

    public string Method { get; }

    /// <summary>The request body, or null for none.</summary>
    public UploadHandlerRaw? UploadHandler
    {
        get => _uploadHandler;
        set
        {
            EnsureNotSent();
            _uploadHandler = value;
        }
    }

    /// <summary>Where the body goes; in memory unless set.</summary>
    public DownloadHandler DownloadHandler
    {
        get => _downloadHandler;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            EnsureNotSent();
            _downloadHandler = value;
        }
    }

    /// <summary>Limit on the whole transfer in seconds; 0 means none.</summary>
    public int TimeoutSeconds
    {
        get => _timeoutSeconds;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            EnsureNotSent();
            _timeoutSeconds = value;
        }
    }

    /// <summary>Limit in seconds on opening the connection to the server; 0 keeps the default of 30 s.</summary>
    public int ConnectTimeoutSeconds
    {
        get => _connectTimeoutSeconds;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            EnsureNotSent();
            _connectTimeoutSeconds = value;
        }
    }

    /// <summary>
    /// Limit in seconds on waiting for the server's next bytes: for the response to begin once the request
    /// is sent, and between parts of the body. 0 means none.
    /// </summary>
    public int ReadTimeoutSeconds
    {
        get => _readTimeoutSeconds;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            EnsureNotSent();
            _readTimeoutSeconds = value;
        }
    }

    /// <summary>The operation returned by <see cref="Send"/>, or null before it.</summary>
    public WebRequestOperation? Operation { get; private set; }

    internal IReadOnlyDictionary<string, string> RequestHeaders => _headers;

    /// <summary>Sets (or replaces) a request header, Content-Type included; the transport sets the body's framing.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        EnsureNotSent();
        if (!name.All(IsTokenChar))
            throw new ArgumentException($"\"{name}\" is no valid header name.", nameof(name));
        if (value.Any(c => c is '\r' or '\n' or '\0'))
            throw new ArgumentException($"The value of header \"{name}\" must be one line without NUL characters.", nameof(value));
        if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase) || name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"\"{name}\" is set by the transport from the body; it cannot be set by hand.", nameof(name));
        _headers[name] = value;
    }

    public string? GetRequestHeader(string name) => _headers.TryGetValue(name, out var value) ? value : null;

    /// <summary>Starts the transfer; never blocks. Needs a running engine, whose main thread sees the completion.</summary>
    public WebRequestOperation Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Operation is not null)
            throw new InvalidOperationException($"The request to {Url} was already sent; make a new request to send again.");
        var engine = Engine.Require();
        _downloadHandler.Claim();
        var operation = new WebRequestOperation(this, _uploadHandler?.Data.Length ?? 0);
        var cancel = new CancellationTokenSource();
        lock (_gate)
        {
            Operation = operation;
            _cancel = cancel;
        }
        if (_timeoutSeconds > 0)
            cancel.CancelAfter(TimeSpan.FromSeconds(_timeoutSeconds));
        engine.Disposing += OnEngineDisposing;
        _ = Task.Run(() => RunAsync(engine, operation, cancel));
        return operation;
    }

    /// <summary>Stops a running request: it ends with a connection error "Request aborted". Does nothing otherwise.</summary>
    public void Abort() => Cancel("Request aborted");

    public void Dispose()
    {
        _disposed = true;
        Abort();
    }

    private async Task RunAsync(Engine engine, WebRequestOperation operation, CancellationTokenSource cancel)
    {
        WebRequestResult result;
        string? error;
        try
        {
            (result, error) = await WebTransfer.RunAsync(this, operation, cancel.Token);
        }
        catch (Exception) when (cancel.IsCancellationRequested)
        {
            (result, error) = (WebRequestResult.ConnectionError, _cancelReason ?? $"Request timeout: no complete response within {_timeoutSeconds} s");
        }
        catch (Exception e)
        {
            // A fault of the transfer code itself: still complete, so that no waiting task hangs.
            Debug.LogException(e);
            (result, error) = (WebRequestResult.ConnectionError, $"Request failed: {e.Message}");
        }
        finally
        {
            engine.Disposing -= OnEngineDisposing;
            lock (_gate)
                _cancel = null;
            cancel.CancelAfter(Timeout.InfiniteTimeSpan);
        }
        engine.MainThread.Post(() => operation.Complete(result, error));
    }

    private void OnEngineDisposing() => Cancel("Request aborted: the engine shut down");

    private void Cancel(string reason)
    {
        lock (_gate)
        {
            if (_cancel is null)
                return;
            _cancelReason ??= reason;
            // Asynchronous, so that the transfer's clean-up never runs on the caller's (main) thread.
            _ = _cancel.CancelAsync();
        }
    }

    private void EnsureNotSent()
    {
        if (Operation is not null)
            throw new InvalidOperationException($"The request to {Url} was already sent; set its handlers, headers and time-out before Send.");
    }

    // RFC 9110 token characters.
    private static bool IsTokenChar(char c) =>
        char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-.^_`|~".Contains(c);
}
