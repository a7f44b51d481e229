namespace Vexal;

/// <summary>
/// Streams the body to a file, creating its folder. It is written to "<c>path</c>.part" as it arrives and
/// moved over <see cref="Path"/> only once complete, so a failed download leaves no partial file and
/// keeps an older file at that path intact.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Begin opens the file and CompleteContentAsync or Discard closes it; the request calls one of them on every path.")]
public sealed class DownloadHandlerFile : DownloadHandler
{
    private FileStream? _file;

    public DownloadHandlerFile(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    private string PartPath => Path + ".part";

    protected internal override void Begin(long? expectedLength)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        _file = new FileStream(PartPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0, useAsync: true);
    }

    protected internal override ValueTask ReceiveAsync(ReadOnlyMemory<byte> chunk, CancellationToken cancellation) =>
        _file!.WriteAsync(chunk, cancellation);

    protected internal override async ValueTask CompleteContentAsync(CancellationToken cancellation)
    {
        await _file!.DisposeAsync();
        _file = null;
        File.Move(PartPath, Path, overwrite: true);
    }

    protected internal override void Discard()
    {
        _file?.Dispose();
        _file = null;
        try
        {
            File.Delete(PartPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"DownloadHandlerFile: the partial download \"{PartPath}\" could not be removed ({e.Message}).");
        }
    }
}
