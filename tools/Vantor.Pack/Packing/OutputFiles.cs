namespace Vantor.Pack;

/// <summary>Writing output so that a server reading the tree meanwhile never sees half a file.</summary>
public static class OutputFiles
{
    public static void WriteAtomically(string path, byte[] content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temporary = path + ".vantor-pack-tmp";
        File.WriteAllBytes(temporary, content);
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Puts the folder <paramref name="built"/> where <paramref name="target"/> is, replacing it.</summary>
    public static void ReplaceFolder(string built, string target)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
        var old = target + ".vantor-pack-old";
        if (Directory.Exists(old))
            Directory.Delete(old, recursive: true);
        if (Directory.Exists(target))
            Directory.Move(target, old);
        Directory.Move(built, target);
        if (Directory.Exists(old))
            Directory.Delete(old, recursive: true);
    }
}
