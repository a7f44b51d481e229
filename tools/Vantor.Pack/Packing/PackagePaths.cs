namespace Vantor.Pack;

/// <summary>Rules for paths inside a package: they go unchanged into "files.txt", URLs and the data folder.</summary>
public static class PackagePaths
{
    private static readonly char[] Forbidden = ['|', '\\', '?', '#', '%', ':', '"'];

    /// <summary>Why <paramref name="path"/> cannot be a package path, or null when it can.</summary>
    public static string? Problem(string path)
    {
        if (path.Length == 0)
            return "gives an empty package path";
        if (path.Any(char.IsControl) || path.IndexOfAny(Forbidden) >= 0)
            return $"would be stored as \"{path}\", which has a control character or one of {string.Join(" ", Forbidden)}; rename it (these break the manifest or the download URL)";
        if (path.Split('/').Any(part => part is "" or "." or ".." || part != part.Trim()))
            return $"would be stored as \"{path}\", which has an empty, \".\", \"..\" or space-padded component; rename it";
        return null;
    }
}
