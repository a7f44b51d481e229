using System.Globalization;

namespace Vantor;

/// <summary>One line of a package manifest: the path below the package root, the digest, the size (0 when not given).</summary>
internal readonly record struct ManifestEntry(string Path, string Md5, int Size);

/// <summary>
/// A package manifest "files.txt": lines "path|md5|size" separated by line feeds (a carriage return
/// before one is trimmed away with the digest), empty lines skipped, further fields ignored.
/// </summary>
internal static class ResourceManifest
{
    public const string FileName = "files.txt";

    /// <summary>Longest line accepted: a path the file system takes, a digest and a size fit well within it.</summary>
    public const int MaxLineLength = 4096;

    /// <summary>Published beside the manifest: the MD5 of its bytes in hexadecimal.</summary>
    public const string DigestFileName = "files.txt.md5";

    /// <summary>Every line, empty ones included, as the sync counts them.</summary>
    public static string[] Lines(string text) => text.Split('\n');

    public static bool IsEmpty(string line) => string.IsNullOrWhiteSpace(line);

    /// <summary>A non-empty line of the server's manifest.</summary>
    /// <exception cref="InvalidDataException">The line is too long, has no digest, or its path would leave the package root.</exception>
    public static ManifestEntry Parse(string line)
    {
        if (line.Length > MaxLineLength)
            throw new InvalidDataException($"the line \"{LogExcerpt.Of(line)}\" is longer than the {MaxLineLength} characters a manifest line may have");
        var fields = line.Split('|');
        if (fields.Length < 2 || fields[1].Trim().Length == 0)
            throw new InvalidDataException($"the line \"{LogExcerpt.Of(line.Trim())}\" has no digest; each line must be path|md5|size");
        if (PathProblem(fields[0].Trim()) is { } problem)
            throw new InvalidDataException($"the path \"{LogExcerpt.Of(fields[0])}\" {problem}; paths must stay below the package root");
        int size = fields.Length > 2 && int.TryParse(fields[2].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) ? parsed : 0;
        return new ManifestEntry(fields[0], fields[1].Trim(), size);
    }

    /// <summary>The local manifest as a map from path to trimmed digest; over-long lines and lines without a digest are skipped, a later line for a path wins.</summary>
    public static Dictionary<string, string> LocalDigests(string text)
    {
        var digests = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in Lines(text))
        {
            if (IsEmpty(line) || line.Length > MaxLineLength)
                continue;
            var fields = line.Split('|');
            if (fields.Length >= 2)
                digests[fields[0]] = fields[1].Trim();
        }
        return digests;
    }

    /// <summary>Why a manifest path would not stay below the package root, or null when it does.</summary>
    public static string? PathProblem(string path)
    {
        if (path.Length == 0)
            return "is empty";
        if (path.Contains('\\'))
            return "contains a backslash";
        if (path.StartsWith('/'))
            return "is absolute";
        if (path.Length >= 2 && path[1] == ':' && char.IsAsciiLetter(path[0]))
            return "starts with a drive letter";
        if (path.Split('/').Contains(".."))
            return "has a \"..\" component";
        return null;
    }
}
