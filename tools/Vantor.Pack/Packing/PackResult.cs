/*
 * Carries the outcome of one build and formats it as a report, taking the stored size from the
 * manifest and the zip's size from disk.
 */
namespace Vantor.Pack;

/// <summary>What a package build wrote.</summary>
public sealed record PackResult(
    PackageKind Kind,
    int Version,
    int Scripts,
    int Bundles,
    int PlainFiles,
    IReadOnlyList<(string Path, string Md5, long Size)> Manifest,
    string TreePath,
    string ZipPath,
    string DigestPath,
    string ZipMd5,
    TimeSpan Elapsed)
{
    public long StoredBytes => Manifest.Sum(f => f.Size);

    /// <summary>
    /// The zip's length is read at the time of the call, so this throws if the zip is no longer at
    /// ZipPath.
    /// </summary>
    public string Summary() =>
        $"{Kind.Describe()} version {Version}: {Manifest.Count} files ({Scripts} scripts, {Bundles} bundles, {PlainFiles} other files), {Megabytes(StoredBytes)}\n" +
        $"  tree   {TreePath}\n" +
        $"  zip    {ZipPath} ({Megabytes(new FileInfo(ZipPath).Length)}, md5 {ZipMd5})\n" +
        $"  digest {DigestPath}\n" +
        $"  done in {Elapsed.TotalSeconds:F1} s";

    private static string Megabytes(long bytes) => $"{bytes / 1048576.0:F2} MiB";
}
