using System.Text;
using System.Text.RegularExpressions;
using Vexal;

namespace Vantor;

/// <summary>
/// Whole-file writes that never leave a truncated file in place: the bytes go to a temporary name in
/// the same folder, are flushed to disk, and the file is renamed over the destination. Every write has a
/// temporary name of its own, so writes of one destination never meet.
/// </summary>
internal static partial class AtomicFile
{
    public const string TemporarySuffix = ".vantor-tmp";

    /// <summary>A temporary name beside <paramref name="path"/> that no other write uses.</summary>
    public static string TemporaryPath(string path) => path + "." + Guid.NewGuid().ToString("N")[..16] + TemporarySuffix;

    /// <summary>The destination a temporary file of <see cref="TemporaryPath"/> was written for, or null for any other file.</summary>
    public static string? DestinationOf(string temporary) =>
        TemporaryName().Match(temporary) is { Success: true } match ? temporary[..match.Index] : null;

    /// <summary>Removes what writes of these destinations left when they were cut short (the app killed); call only while none of them is being written.</summary>
    public static void RemoveLeftovers(IReadOnlyCollection<string> destinations)
    {
        var wanted = destinations.ToHashSet(StringComparer.Ordinal);
        foreach (var folder in wanted.Select(Path.GetDirectoryName).Distinct())
        {
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
                continue;
            foreach (var temporary in Directory.EnumerateFiles(folder, "*" + TemporarySuffix))
            {
                if (DestinationOf(temporary) is { } destination && wanted.Contains(destination))
                    DeleteQuietly(temporary);
            }
        }
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = TemporaryPath(path);
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            DeleteQuietly(temporary);
            throw;
        }
    }

    /// <summary>The text as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Closes a file being dropped; what its last buffered bytes could not be written (a full disk) no longer matters.</summary>
    public static void CloseQuietly(FileStream? file)
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("The dropped file " + file!.Name + " could not be closed cleanly (" + e.Message + ").");
        }
    }

    /// <summary>Removes a temporary file; a failure is only a warning, so it never hides the error that led here.</summary>
    public static void DeleteQuietly(string temporary)
    {
        try
        {
            File.Delete(temporary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("The temporary file " + temporary + " could not be removed (" + e.Message + ").");
        }
    }

    [GeneratedRegex(@"\.[0-9a-f]{16}\.vantor-tmp$")]
    private static partial Regex TemporaryName();
}
