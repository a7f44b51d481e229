using System.Text;

namespace Vantor.Pack;

/// <summary>A package's "files.txt": one line "path|md5|size" per stored file, in path order, each ended by a line feed.</summary>
public static class Manifest
{
    public const string FileName = "files.txt";
    public const string VersionFileName = "ResVersion.txt";

    /// <summary>Published beside the manifest (not in the zip): the MD5 of the manifest's bytes, so the shell can tell a manifest cut short.</summary>
    public const string DigestFileName = "files.txt.md5";

    public static string Text(IEnumerable<(string Path, string Md5, long Size)> files)
    {
        var text = new StringBuilder();
        foreach (var (path, md5, size) in files.OrderBy(f => f.Path, StringComparer.Ordinal))
            text.Append(path).Append('|').Append(md5).Append('|').Append(size).Append('\n');
        return text.ToString();
    }

    /// <summary>The lines of a manifest text as (path, md5, size); for reading back what was written.</summary>
    public static IReadOnlyList<(string Path, string Md5, long Size)> Parse(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.TrimEnd('\r').Split('|'))
            .Select(f => (f[0], f[1].Trim(), f.Length > 2 ? long.Parse(f[2]) : 0L))
            .ToArray();
}
