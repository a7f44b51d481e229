namespace Vantor;

/// <summary>Where an archive entry is unpacked below a root folder, or why it is not.</summary>
internal readonly record struct ZipEntryTarget(string Folder, string File)
{
    public string FilePath => Folder + "/" + File;

    /// <summary>
    /// The folder and file of entry <paramref name="entryName"/> below <paramref name="root"/>: ":" in the
    /// folder part becomes "$". Null for folder entries (no file name) and for names that would leave
    /// the root ("..", or a last component that is "." or "..").
    /// </summary>
    public static ZipEntryTarget? Resolve(string root, string entryName)
    {
        int slash = entryName.LastIndexOf('/');
        var file = entryName[(slash + 1)..];
        if (file.Length == 0 || file is "." or "..")
            return null;
        var folderPart = slash < 0 ? "" : entryName[..slash].Replace(':', '$');
        var folder = folderPart.Length == 0 ? root : root + "/" + folderPart;
        var rootFull = Path.GetFullPath(root).TrimEnd('/') + "/";
        var fileFull = Path.GetFullPath(folder + "/" + file);
        return fileFull.StartsWith(rootFull, StringComparison.Ordinal) ? new ZipEntryTarget(folder, file) : null;
    }
}
