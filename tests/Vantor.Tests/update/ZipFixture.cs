using ICSharpCode.SharpZipLib.Zip;

namespace Vantor.Tests.update;

/// <summary>Writes zip archives entry by entry, folder entries and hostile names included.</summary>
internal static class ZipFixture
{
    /// <param name="entries">Names; a name ending in "/" is a folder entry. File contents are made from their names.</param>
    public static string Write(string path, params string[] entries) =>
        Write(path, entries.Select(n => (n, n.EndsWith('/') ? null : Content(n))).ToArray());

    public static string Write(string path, params (string Name, byte[]? Content)[] entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var zip = new ZipOutputStream(File.Create(path));
        foreach (var (name, content) in entries)
        {
            // Names are written as given (no clean-up), as a hostile archive would carry them.
            zip.PutNextEntry(new ZipEntry(name) { DateTime = new DateTime(2024, 1, 1), Size = content?.Length ?? 0 });
            if (content is not null)
                zip.Write(content, 0, content.Length);
            zip.CloseEntry();
        }
        return path;
    }

    /// <summary>Zips a published tree as the packaging tool does: the files below <paramref name="entryPrefix"/>, the manifest and version file last.</summary>
    public static void ZipTree(string zipPath, string tree, string entryPrefix)
    {
        var control = new[] { "files.txt", "ResVersion.txt" };
        var files = Directory.GetFiles(tree, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(tree, f).Replace('\\', '/'))
            .Where(f => !control.Contains(f)).Order(StringComparer.Ordinal)
            .Concat(control.Where(c => File.Exists(Path.Combine(tree, c))));
        Write(zipPath, files.Select(f => (entryPrefix + f, (byte[]?)File.ReadAllBytes(Path.Combine(tree, f)))).ToArray());
    }

    public static byte[] Content(string name) => System.Text.Encoding.UTF8.GetBytes("content of " + name);

    /// <summary>Every file below <paramref name="root"/>, relative, "/" separators, sorted.</summary>
    public static string[] Files(string root) =>
        Directory.Exists(root)
            ? Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray()
            : [];
}
