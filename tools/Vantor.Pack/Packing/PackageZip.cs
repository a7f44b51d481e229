using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.Zip;

namespace Vantor.Pack;

/// <summary>
/// Writes a package zip from a package tree: the content files under an entry prefix in path order, then
/// the control files in the order given, all with a fixed time stamp, so the same tree gives the same
/// bytes (and the same digest). Files that are already compressed or scrambled are stored, the rest
/// deflated. The control files ("files.txt", then "ResVersion.txt") come last: the shell counts a
/// package as installed once its manifest exists, so an unpacking cut short never looks complete.
/// </summary>
public static class PackageZip
{
    private static readonly DateTime EntryTime = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
    private static readonly string[] StoredExtensions = [".vexal3d", ".luac", ".png", ".jpg", ".jpeg", ".ogg", ".zip"];

    /// <param name="files">Content paths relative to <paramref name="tree"/>, with "/" separators.</param>
    /// <param name="controlFiles">Paths relative to <paramref name="tree"/> written after the content, in this order.</param>
    public static void Write(string zipPath, string tree, IEnumerable<string> files, IEnumerable<string> controlFiles, string entryPrefix, IPackProgress progress)
    {
        using var zip = new ZipOutputStream(File.Create(zipPath)) { UseZip64 = UseZip64.Off };
        zip.SetLevel(6);
        var crc = new Crc32();
        var ordered = files.Order(StringComparer.Ordinal).Concat(controlFiles).ToArray();
        for (int i = 0; i < ordered.Length; i++)
        {
            var bytes = File.ReadAllBytes(Path.Combine(tree, ordered[i]));
            crc.Reset();
            crc.Update(bytes);
            bool stored = StoredExtensions.Contains(Path.GetExtension(ordered[i]).ToLowerInvariant());
            zip.PutNextEntry(new ZipEntry(entryPrefix + ordered[i])
            {
                DateTime = EntryTime,
                Size = bytes.Length,
                Crc = crc.Value,
                CompressionMethod = stored ? CompressionMethod.Stored : CompressionMethod.Deflated,
            });
            zip.Write(bytes, 0, bytes.Length);
            zip.CloseEntry();
            progress.Report("zip", i + 1, ordered.Length);
        }
        progress.Finish("zip");
    }
}
