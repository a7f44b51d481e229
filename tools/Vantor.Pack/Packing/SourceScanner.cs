/*
 * Turns a package's source folder into the list of items to pack, each tied to the path it takes
 * in the package. Scan hands each top-level folder to its own rule, gathers the items, then tests
 * their package paths. Scripts and Bundles are lazy iterators: they add to the shared error list
 * while Scan's AddRange runs them. A bad entry does not stop the scan, so callers must look at
 * that list as well as at the result.
 */
namespace Vantor.Pack;

/// <summary>
/// Finds what a package's source folder holds: "lua/**.lua" scripts; "bundles/" where a file X.ext makes
/// the one-asset bundle X.vexal3d and a folder X.bundle makes the bundle X.vexal3d of all its files;
/// "files/**" copied as they are. Package paths keep the folders below those three.
/// </summary>
public static class SourceScanner
{
    public const string ScriptsFolder = "lua";
    public const string BundlesFolder = "bundles";
    public const string FilesFolder = "files";
    public const string BundleFolderSuffix = ".bundle";

    /// <summary>What the folder holds; what no rule takes, or has an unusable name, is added to <paramref name="errors"/>.</summary>
    /// <exception cref="PackException">The folder does not exist.</exception>
    public static IReadOnlyList<SourceItem> Scan(string sourceFolder, List<PackError> errors)
    {
        var items = new List<SourceItem>();
        if (!Directory.Exists(sourceFolder))
            throw new PackException([new PackError(sourceFolder, null, "the source folder does not exist; give the folder that holds lua/, bundles/ and files/")]);
        // The file system promises no order, so each listing is sorted ordinally to give the same
        // items in the same order on every run.
        foreach (var entry in Directory.EnumerateFileSystemEntries(sourceFolder).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(entry);
            bool isFolder = Directory.Exists(entry);
            // Names match by exact case and just for folders, so a folder "Lua" or a file named
            // "lua" ends in the error branch.
            if (isFolder && name == ScriptsFolder)
                items.AddRange(Scripts(entry, errors));
            else if (isFolder && name == BundlesFolder)
                items.AddRange(Bundles(entry, entry, errors));
            else if (isFolder && name == FilesFolder)
                items.AddRange(Files(entry).Select(f => new SourceItem(SourceKind.File, f, Relative(entry, f), [])));
            else
                errors.Add(new PackError(entry, null, $"is not one of the source folders {ScriptsFolder}/, {BundlesFolder}/ and {FilesFolder}/; move it into one of them"));
        }
        foreach (var item in items)
        {
            if (PackagePaths.Problem(item.PackagePath) is { } problem)
                errors.Add(new PackError(item.SourcePath, null, problem));
        }
        // Items whose path has a problem were reported above and are left out here, so the list
        // can be shorter than the source.
        return items.Where(i => PackagePaths.Problem(i.PackagePath) is null).ToArray();
    }

    private static IEnumerable<SourceItem> Scripts(string folder, List<PackError> errors)
    {
        foreach (var file in Files(folder))
        {
            if (Path.GetExtension(file) == ".lua")
                yield return new SourceItem(SourceKind.Script, file, Relative(folder, file), []);
            else
                errors.Add(new PackError(file, null, "is in lua/ but is no \".lua\" script; put other files in files/"));
        }
    }

    private static IEnumerable<SourceItem> Bundles(string root, string folder, List<PackError> errors)
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder).Order(StringComparer.Ordinal))
        {
            if (File.Exists(entry))
            {
                yield return new SourceItem(SourceKind.Bundle, entry, BundlePath(root, entry), [entry]);
            }
            else if (entry.EndsWith(BundleFolderSuffix, StringComparison.Ordinal))
            {
                // Only the first sub-folder found is reported. The bundle is still yielded with
                // its direct files, so scanning goes on and later problems show up in the same
                // run.
                var nested = Directory.EnumerateDirectories(entry).FirstOrDefault();
                if (nested is not null)
                    errors.Add(new PackError(nested, null, "a bundle folder holds asset files only; move the sub-folder's files up or make it a bundle of its own"));
                yield return new SourceItem(SourceKind.Bundle, entry, BundlePath(root, entry), Directory.EnumerateFiles(entry).Order(StringComparer.Ordinal).ToArray());
            }
            else
            {
                // A folder without the suffix is just a path level. The root is passed down
                // unchanged, so "bundles/ui/Shop.png" keeps "ui/" in its package path.
                foreach (var item in Bundles(root, entry, errors))
                    yield return item;
            }
        }
    }

    private static string BundlePath(string root, string source)
    {
        var relative = Relative(root, source);
        // A file loses its last extension alone: "ui/logo.big.png" gives "ui/logo.big". A folder
        // loses the seven characters of the suffix: "ui/Shop.bundle" gives "ui/Shop".
        var withoutExtension = File.Exists(source) ? Path.ChangeExtension(relative, null) : relative[..^BundleFolderSuffix.Length];
        return withoutExtension + ZelmorResourceManager.BundleExtension;
    }

    private static IEnumerable<string> Files(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal);

    private static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');
}
