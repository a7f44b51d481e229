namespace Vexal.TestSupport;

/// <summary>Temporary folders of tests.</summary>
public static class TestFiles
{
    /// <summary>Removes the folder and all below it; a file still held open (by a process that is ending) leaves it behind.</summary>
    public static void DeleteFolder(string path)
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Writes the bytes to the file at the path below the root, creating its folders, and returns the file's full path.</summary>
    public static string Write(string root, string relativePath, byte[] content)
    {
        var path = Path.Combine(root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
        return path;
    }
}
