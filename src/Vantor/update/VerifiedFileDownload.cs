using System.Security.Cryptography;
using Vexal;

namespace Vantor;

/// <summary>
/// Streams a package file to a temporary name beside its destination while hashing it; once complete,
/// the MD5 is compared with the manifest's digest (ignoring letter case) and only a match is renamed
/// into place. A mismatch fails the request and leaves nothing behind.
/// </summary>
internal sealed class VerifiedFileDownload(string destination, string expectedMd5) : DownloadHandler
{
    private readonly IncrementalHash _md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    private FileStream? _file;

    private string TemporaryPath => destination + AtomicFile.TemporarySuffix;

    protected override void Begin(long? expectedLength) =>
        _file = new FileStream(TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024, useAsync: true);

    protected override ValueTask ReceiveAsync(ReadOnlyMemory<byte> chunk, CancellationToken cancellation)
    {
        _md5.AppendData(chunk.Span);
        return _file!.WriteAsync(chunk, cancellation);
    }

    protected override async ValueTask CompleteContentAsync(CancellationToken cancellation)
    {
        _file ??= new FileStream(TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None);
        await _file.DisposeAsync();
        _file = null;
        var actual = Convert.ToHexStringLower(_md5.GetHashAndReset());
        if (!string.Equals(actual, expectedMd5.Trim(), StringComparison.OrdinalIgnoreCase))
        {
            DeleteTemporary();
            throw new InvalidDataException($"the file's MD5 is {actual} but the manifest gives {expectedMd5}: the server holds another file than its manifest lists");
        }
        File.Move(TemporaryPath, destination, overwrite: true);
    }

    protected override void Discard()
    {
        _file?.Dispose();
        _file = null;
        DeleteTemporary();
    }

    private void DeleteTemporary()
    {
        try
        {
            File.Delete(TemporaryPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("The partial download " + TemporaryPath + " could not be removed (" + e.Message + ").");
        }
    }
}
