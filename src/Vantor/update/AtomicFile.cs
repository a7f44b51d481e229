using System.Text;

namespace Vantor;

/// <summary>
/// Whole-file writes that never leave a truncated file in place: the bytes go to a temporary name in
/// the same folder, are flushed to disk, and the file is renamed over the destination.
/// </summary>
internal static class AtomicFile
{
    public const string TemporarySuffix = ".vantor-tmp";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = path + TemporarySuffix;
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }

    /// <summary>The text as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));
}
