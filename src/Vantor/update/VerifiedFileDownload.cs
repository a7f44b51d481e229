using System.Security.Cryptography;
using Vexal;

namespace Vantor;

/// <summary>
/// Streams a package file to a temporary name of its own beside its destination while hashing it; once
/// complete, the MD5 is compared with the manifest's digest (ignoring letter case) and only a match is
/// renamed over the destination, so the file there stays as it was until then. A mismatch fails the
/// request and leaves nothing behind.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Begin opens the file and CompleteContentAsync or Discard closes it; the request calls one of them on every path.")]
internal sealed class VerifiedFileDownload(string destination, string expectedMd5) : DownloadHandler
{
    private readonly IncrementalHash _md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    private readonly string _temporary = AtomicFile.TemporaryPath(destination);
    private FileStream? _file;

    protected override void Begin(long? expectedLength) =>
        _file = new FileStream(_temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 64 * 1024, useAsync: true);

    protected override ValueTask ReceiveAsync(ReadOnlyMemory<byte> chunk, CancellationToken cancellation)
    {
        _md5.AppendData(chunk.Span);
        return _file!.WriteAsync(chunk, cancellation);
    }

    protected override async ValueTask CompleteContentAsync(CancellationToken cancellation)
    {
        _file ??= new FileStream(_temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        await _file.DisposeAsync();
        _file = null;
        var actual = Convert.ToHexStringLower(_md5.GetHashAndReset());
        if (!string.Equals(actual, expectedMd5.Trim(), StringComparison.OrdinalIgnoreCase))
        {
            AtomicFile.DeleteQuietly(_temporary);
            throw new InvalidDataException($"the file's MD5 is {actual} but the manifest gives {expectedMd5}: the server holds another file than its manifest lists");
        }
        File.Move(_temporary, destination, overwrite: true);
    }

    protected override void Discard()
    {
        AtomicFile.CloseQuietly(_file);
        _file = null;
        AtomicFile.DeleteQuietly(_temporary);
    }
}
