using System.Globalization;
using Vexal;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Vantor;

/// <summary>
/// One download of the worker thread: the body goes to a temporary file of its own beside the destination
/// and is renamed into place once complete; the deployment's connect and read time-outs apply. Reports, on the transfer's own thread, "UpdateProgress" with the
/// speed after every chunk and "UpdateDownload" with the destination once the file is in place; a
/// transfer that fails reports "UpdateDownloadFail" with the destination (on the main thread, when the
/// request completes) and leaves no file behind.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Begin opens the file and CompleteContentAsync or Discard closes it; the request calls one of them on every path.")]
internal sealed class FileDownload : DownloadHandler
{
    public const string ProgressResult = "UpdateProgress";
    public const string DoneResult = "UpdateDownload";
    public const string FailedResult = "UpdateDownloadFail";

    private readonly string _url;
    private readonly string _destination;
    private readonly Action<NotiData> _report;
    private readonly Stopwatch _watch = new();
    private readonly string _temporary;
    private FileStream? _file;
    private long _received;

    private FileDownload(string url, string destination, Action<NotiData> report)
    {
        _url = url;
        _destination = destination;
        _report = report;
        _temporary = AtomicFile.TemporaryPath(destination);
    }

    /// <summary>Starts the transfer and returns at once.</summary>
    public static void Start(string url, string destination, Action<NotiData> report)
    {
        var download = new FileDownload(url, destination, report);
        download._watch.Start();
        var request = UpdateRequest.Get(url, download);
        request.Send().Completed += operation => download.OnCompleted((WebRequestOperation)operation);
    }

    /// <summary>The speed text of a progress result: KiB per second with two decimals.</summary>
    public static string SpeedText(long receivedBytes, TimeSpan elapsed)
    {
        double seconds = Math.Max(elapsed.TotalSeconds, 0.001);
        return string.Format(CultureInfo.InvariantCulture, "{0} kb/s", (receivedBytes / 1024.0 / seconds).ToString("0.00", CultureInfo.InvariantCulture));
    }

    protected override void Begin(long? expectedLength)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(_destination));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        _file = new FileStream(_temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 64 * 1024, useAsync: true);
    }

    protected override async ValueTask ReceiveAsync(ReadOnlyMemory<byte> chunk, CancellationToken cancellation)
    {
        await _file!.WriteAsync(chunk, cancellation);
        _received += chunk.Length;
        Report(new NotiData(ProgressResult, SpeedText(_received, _watch.Elapsed)));
    }

    protected override async ValueTask CompleteContentAsync(CancellationToken cancellation)
    {
        await _file!.DisposeAsync();
        _file = null;
        File.Move(_temporary, _destination, overwrite: true);
        _watch.Reset();
        Report(new NotiData(DoneResult, _destination));
    }

    protected override void Discard()
    {
        AtomicFile.CloseQuietly(_file);
        _file = null;
        AtomicFile.DeleteQuietly(_temporary);
    }

    private void OnCompleted(WebRequestOperation operation)
    {
        if (operation.Result == WebRequestResult.Success)
            return;
        Debug.LogError("UpdateDownload failed: " + _url + " could not be saved to " + _destination + ": " + operation.Error);
        Report(new NotiData(FailedResult, _destination));
    }

    /// <summary>A receiver's fault must not turn a good transfer into a failed one: it is logged.</summary>
    private void Report(NotiData data)
    {
        try
        {
            _report(data);
        }
        catch (Exception e)
        {
            Debug.LogError("UpdateDownload: the " + data.evName + " result for " + _destination + " raised " + e.GetType().Name + ": " + e.Message);
        }
    }
}
