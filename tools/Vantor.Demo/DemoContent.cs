using Vantor.Desktop;
using Vantor.Pack;
using Vexal;

namespace Vantor.Demo;

/// <summary>
/// The demo's content tree in the data folder: built from the package sources (those given on the
/// command line, else the ones the app was built from) with only changed packages rebuilt, or, when no
/// sources are at hand, a copy of the tree the build made.
/// </summary>
internal static class DemoContent
{
    /// <summary>The tree the build writes beside the executable, and the file naming its sources.</summary>
    public const string BuiltTreeFolder = "demo-content";
    public const string SourceNoteFile = "demo-source.txt";

    public static string Prepare(string? sourceFolder, string treeFolder, string scrambleKey, string theme)
    {
        var source = sourceFolder is null ? BuiltFromSource() : Path.GetFullPath(sourceFolder);
        if (source is not null)
        {
            foreach (var package in ContentTreeBuilder.Build(source, treeFolder, scrambleKey, theme, SilentProgress.Instance))
                Debug.Log($"Demo content: {package.Kind.Describe()} version {package.Version} ({(package.Rebuilt ? "built" : "current")}) from {source}");
            return treeFolder;
        }
        var built = Path.Combine(AppContext.BaseDirectory, BuiltTreeFolder);
        var builtState = ContentTreeBuilder.StatePath(built);
        if (!File.Exists(builtState))
            throw new StartupException($"The demo has no content: no package sources were given (--demo-content DIR) and the build left none in {built}.");
        var treeState = ContentTreeBuilder.StatePath(treeFolder);
        if (!SameText(builtState, treeState))
        {
            if (Directory.Exists(treeFolder))
                Directory.Delete(treeFolder, recursive: true);
            CopyFolder(built, treeFolder);
            File.Copy(builtState, treeState, overwrite: true);
            Debug.Log($"Demo content: the tree built with the app was copied to {treeFolder}");
        }
        return treeFolder;
    }

    /// <summary>The sources the build packed, when that folder still exists.</summary>
    private static string? BuiltFromSource()
    {
        var note = Path.Combine(AppContext.BaseDirectory, SourceNoteFile);
        if (!File.Exists(note))
            return null;
        var folder = File.ReadAllText(note).Trim();
        return Directory.Exists(folder) ? folder : null;
    }

    private static bool SameText(string a, string b) => File.Exists(b) && File.ReadAllText(a) == File.ReadAllText(b);

    /// <summary>Copies every file below <paramref name="from"/> to the same place below <paramref name="to"/>, replacing what is there.</summary>
    public static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
