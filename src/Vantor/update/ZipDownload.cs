using System.Globalization;
using System.Text.RegularExpressions;
using Vexal;

namespace Vantor;

/// <summary>
/// Streams a package zip to "&lt;zip&gt;.download" beside it and renames it over the zip once whole, so a
/// zip of any size passes through a small buffer. A transfer cut short keeps what arrived, with its
/// address and the server's validator (ETag, else Last-Modified) in "&lt;zip&gt;.download.info"; the next
/// download of the same address asks for the rest only (Range with If-Range). A server that sends the
/// whole file instead (200) starts the file again; a resumed file must add up to the whole length the
/// server gives, like a file sent whole must match its Content-Length.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Begin opens the file and CompleteContentAsync or Discard closes it; the request calls one of them on every path.")]
internal sealed partial class ZipDownload : DownloadHandler
{
    private readonly string _zip;
    private readonly string _url;
    private FileStream? _file;
    private long _expectedTotal = -1;
    private bool _resumable;
    private bool _whole;

    public ZipDownload(string zip, string url)
    {
        _zip = zip;
        _url = url;
        (ResumeFrom, Validator) = Earlier(zip, url);
    }

    /// <summary>Bytes of an earlier cut-short download of the same address kept on disk; 0 when there is none to resume.</summary>
    public long ResumeFrom { get; }

    private string? Validator { get; }

    private static string PartPath(string zip) => zip + ".download";

    private static string InfoPath(string zip) => zip + ".download.info";

    /// <summary>Asks for the rest of an earlier download when there is one.</summary>
    public void Prepare(WebRequest request)
    {
        if (ResumeFrom == 0 || Validator is null)
            return;
        request.SetRequestHeader("Range", "bytes=" + ResumeFrom.ToString(CultureInfo.InvariantCulture) + "-");
        request.SetRequestHeader("If-Range", Validator);
    }

    /// <summary>Drops what an earlier download of the zip left, so that the next one starts from the first byte.</summary>
    public static void Forget(string zip)
    {
        AtomicFile.DeleteQuietly(PartPath(zip));
        AtomicFile.DeleteQuietly(InfoPath(zip));
    }

    /// <exception cref="InvalidDataException">A partial answer (206) that does not continue the bytes on disk.</exception>
    protected override void Begin(long statusCode, IReadOnlyDictionary<string, string> headers, long? expectedLength)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(_zip));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        if (statusCode == 206)
        {
            if (ResumeFrom == 0 || !TryContentRange(headers, out long start, out long total) || start != ResumeFrom)
                throw new InvalidDataException($"the server sent a part of the zip (206, Content-Range \"{headers.GetValueOrDefault("Content-Range")}\") that does not continue the {ResumeFrom} bytes on disk");
            _file = new FileStream(PartPath(_zip), FileMode.Append, FileAccess.Write, FileShare.None, 64 * 1024, useAsync: true);
            _expectedTotal = total;
        }
        else
        {
            _file = new FileStream(PartPath(_zip), FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024, useAsync: true);
            _expectedTotal = expectedLength ?? -1;
        }
        var validator = ValidatorOf(headers);
        _resumable = validator is not null;
        if (_resumable)
            AtomicFile.WriteAllText(InfoPath(_zip), _url + "\n" + validator);
        else
            AtomicFile.DeleteQuietly(InfoPath(_zip));
    }

    protected override ValueTask ReceiveAsync(ReadOnlyMemory<byte> chunk, CancellationToken cancellation) => _file!.WriteAsync(chunk, cancellation);

    /// <exception cref="InvalidDataException">The file on disk is not the whole length the server gives.</exception>
    protected override async ValueTask CompleteContentAsync(CancellationToken cancellation)
    {
        await _file!.FlushAsync(cancellation);
        long size = _file.Length;
        await _file.DisposeAsync();
        _file = null;
        _whole = true;
        if (_expectedTotal >= 0 && size != _expectedTotal)
            throw new InvalidDataException($"the zip on disk has {size} bytes, but the server gives {_expectedTotal}");
        File.Move(PartPath(_zip), _zip, overwrite: true);
        AtomicFile.DeleteQuietly(InfoPath(_zip));
    }

    /// <summary>Keeps the bytes of a transfer cut short for the next attempt when the server can resume it; drops anything else.</summary>
    protected override void Discard()
    {
        AtomicFile.CloseQuietly(_file);
        _file = null;
        if (_whole || !_resumable)
            Forget(_zip);
    }

    private static (long, string?) Earlier(string zip, string url)
    {
        try
        {
            var part = new FileInfo(PartPath(zip));
            if (!part.Exists || part.Length == 0 || !File.Exists(InfoPath(zip)))
                return (0, null);
            var info = File.ReadAllText(InfoPath(zip)).Split('\n');
            return info.Length == 2 && info[0] == url && info[1].Length > 0 ? (part.Length, info[1]) : (0, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("The earlier download of " + zip + " cannot be resumed (" + e.Message + "); it starts again.");
            return (0, null);
        }
    }

    /// <summary>A strong ETag (a weak one cannot be used to resume), else Last-Modified.</summary>
    private static string? ValidatorOf(IReadOnlyDictionary<string, string> headers)
    {
        if (headers.TryGetValue("ETag", out var etag) && etag.StartsWith('"'))
            return etag;
        return headers.TryGetValue("Last-Modified", out var modified) && modified.Length > 0 ? modified : null;
    }

    private static bool TryContentRange(IReadOnlyDictionary<string, string> headers, out long start, out long total)
    {
        start = total = 0;
        if (!headers.TryGetValue("Content-Range", out var range) || ContentRangePattern().Match(range) is not { Success: true } match)
            return false;
        start = long.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        total = long.Parse(match.Groups[3].Value, CultureInfo.InvariantCulture);
        return long.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture) == total - 1;
    }

    [GeneratedRegex(@"^bytes (\d{1,18})-(\d{1,18})/(\d{1,18})$")]
    private static partial Regex ContentRangePattern();
}
