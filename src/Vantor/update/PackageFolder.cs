using Vexal;

namespace Vantor;

/// <summary>Folders below a package root, made even where an earlier state left a file of the same name.</summary>
internal static class PackageFolder
{
    /// <summary>
    /// Creates <paramref name="folder"/> and the folders between it and <paramref name="root"/>. A file
    /// standing where one of them must go, below the root only, is deleted (and logged) so that the
    /// package can be unpacked or synced instead of failing every time.
    /// </summary>
    /// <exception cref="IOException">A folder cannot be made or a file in its way cannot be deleted.</exception>
    public static void Create(string root, string folder)
    {
        var rootFull = Path.GetFullPath(root).TrimEnd('/');
        var folderFull = Path.GetFullPath(folder).TrimEnd('/');
        if (folderFull.StartsWith(rootFull + "/", StringComparison.Ordinal))
        {
            var current = rootFull;
            foreach (var part in folderFull[(rootFull.Length + 1)..].Split('/'))
            {
                current += "/" + part;
                if (Directory.Exists(current))
                    continue;
                if (File.Exists(current) || IsDanglingLink(current))
                {
                    Debug.LogWarning("The file " + current + " stands where a folder of the package must go; it is deleted and the folder made in its place.");
                    File.Delete(current);
                }
            }
        }
        Directory.CreateDirectory(folderFull);
    }

    private static bool IsDanglingLink(string path) => new FileInfo(path).LinkTarget is not null;
}
