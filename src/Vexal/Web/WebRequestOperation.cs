using System.Collections.ObjectModel;

namespace Vexal;

/// <summary>
/// A sent <see cref="WebRequest"/>: progress while it runs, then the response. Yield it from a
/// frame-stepped task to wait for it. It completes on the main thread; the result fields are set then.
/// </summary>
public sealed class WebRequestOperation : AsyncOperation
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders = ReadOnlyDictionary<string, string>.Empty;

    private readonly long _uploadTotal;
    private long _uploaded;
    private long _downloaded;
    private long _expected = -1;
    private volatile int _responseCode;
    private volatile IReadOnlyDictionary<string, string> _headers = NoHeaders;
    private volatile DownloadHandlerBuffer? _errorBody;

    internal WebRequestOperation(WebRequest request, long uploadTotal)
    {
        Request = request;
        _uploadTotal = uploadTotal;
    }

    public WebRequest Request { get; }

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>What went wrong, or null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status once the headers are in (200 for a local file read); 0 when no response came.</summary>
    public long ResponseCode => _responseCode;

    public long DownloadedBytes => Interlocked.Read(ref _downloaded);

    /// <summary>Received bytes over the announced length; 0 while the length is unknown, 1 when done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone)
                return 1f;
            long expected = Interlocked.Read(ref _expected);
            return expected > 0 ? Math.Min(1f, (float)DownloadedBytes / expected) : 0f;
        }
    }

    public long UploadedBytes => Interlocked.Read(ref _uploaded);

    /// <summary>Sent body bytes over the body length; 1 when there is no body.</summary>
    public float UploadProgress => IsDone || _uploadTotal == 0 ? 1f : Math.Min(1f, (float)UploadedBytes / _uploadTotal);

    public override float Progress => DownloadProgress;

    /// <summary>The response headers (names case-insensitive; repeated headers joined by ", ").</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => _headers;

    public string? GetResponseHeader(string name) => _headers.TryGetValue(name, out var value) ? value : null;

    /// <summary>The body kept in memory: the download handler's, or the error body of a protocol error.</summary>
    public byte[] Data => Body.Data;

    public string Text => Body.Text;

    private DownloadHandler Body => _errorBody ?? Request.DownloadHandler;

    internal string? ReasonPhrase { get; private set; }

    internal void ReceivedHeaders(int code, Dictionary<string, string> headers, long? contentLength, string? reasonPhrase)
    {
        ReasonPhrase = reasonPhrase;
        _headers = new ReadOnlyDictionary<string, string>(headers);
        Interlocked.Exchange(ref _expected, contentLength ?? -1);
        _responseCode = code;
    }

    /// <summary>Makes the body of an error response go to memory instead of the request's handler.</summary>
    internal DownloadHandler KeepErrorBody() => _errorBody = new DownloadHandlerBuffer();

    internal void AddDownloaded(int count) => Interlocked.Add(ref _downloaded, count);

    internal void AddUploaded(int count) => Interlocked.Add(ref _uploaded, count);

    internal void RestartUpload() => Interlocked.Exchange(ref _uploaded, 0);

    /// <summary>Main thread: sets the result and raises <see cref="AsyncOperation.Completed"/>.</summary>
    internal void Complete(WebRequestResult result, string? error)
    {
        Result = result;
        Error = error;
        Finish();
    }
}
