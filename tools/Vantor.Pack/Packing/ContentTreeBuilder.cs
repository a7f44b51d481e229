using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Vantor.Pack;

/// <summary>One package of a content source folder and the version its tree carries.</summary>
public sealed record ContentPackage(PackageKind Kind, int Version, bool Rebuilt);

/// <summary>
/// Builds a whole content source folder ("hall/" and "games/&lt;id&gt;/", each a package source, and
/// the bundles served by URL in "web/", see <see cref="WebBundles"/>) into a content server root. A package is rebuilt only when its sources (or the packer) changed since the
/// last build into that root, and then gets the next version, so that clients see the change; the
/// versions are kept in "content-versions.json" beside the root (see <see cref="StatePath"/>), not in the
/// tree the content server publishes.
/// </summary>
public static class ContentTreeBuilder
{
    public const string StateFileName = "content-versions.json";

    /// <summary>The version record of a content root: "ROOT.content-versions.json" beside the root folder, outside the published tree.</summary>
    public static string StatePath(string contentRoot)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        return root + "." + StateFileName;
    }
    public const string HallFolder = "hall";
    public const string GamesFolder = "games";

    /// <exception cref="PackException">A package's sources have problems; packages built before it stay.</exception>
    /// <exception cref="InvalidDataException">The source folder holds neither a hall nor games.</exception>
    public static IReadOnlyList<ContentPackage> Build(string sourceRoot, string contentRoot, string scrambleKey, string theme, IPackProgress progress, bool plainScripts = false)
    {
        var packages = Packages(sourceRoot, theme);
        if (packages.Count == 0)
            throw new InvalidDataException($"\"{sourceRoot}\" holds no package: expected \"{HallFolder}/\" and/or \"{GamesFolder}/<id>/\" folders.");
        Directory.CreateDirectory(contentRoot);
        var statePath = StatePath(contentRoot);
        MoveStateOutOfTree(contentRoot, statePath);
        var state = ReadState(statePath);
        var results = new List<ContentPackage>();
        foreach (var (kind, folder) in packages)
        {
            var key = kind.Describe();
            var fingerprint = Fingerprint(folder, plainScripts);
            state.TryGetValue(key, out var known);
            bool current = known is not null && known.Fingerprint == fingerprint && File.Exists(Path.Combine(contentRoot, kind.TreeFolder, Manifest.VersionFileName));
            if (current)
            {
                results.Add(new ContentPackage(kind, known!.Version, Rebuilt: false));
                continue;
            }
            int version = (known?.Version ?? 0) + 1;
            PackageBuilder.Build(new PackageOptions
            {
                Kind = kind,
                Version = version,
                SourceFolder = folder,
                ContentRoot = contentRoot,
                ScrambleKey = scrambleKey,
                PlainScripts = plainScripts,
            }, progress);
            state[key] = new PackageState(fingerprint, version);
            WriteState(statePath, state);
            results.Add(new ContentPackage(kind, version, Rebuilt: true));
        }
        WebBundles.Build(sourceRoot, contentRoot);
        return results;
    }

    private static List<(PackageKind Kind, string Folder)> Packages(string sourceRoot, string theme)
    {
        var packages = new List<(PackageKind, string)>();
        var hall = Path.Combine(sourceRoot, HallFolder);
        if (Directory.Exists(hall))
            packages.Add((new PackageKind.Hall(theme), hall));
        var games = Path.Combine(sourceRoot, GamesFolder);
        if (Directory.Exists(games))
        {
            foreach (var folder in Directory.GetDirectories(games).Order(StringComparer.Ordinal))
            {
                if (!int.TryParse(Path.GetFileName(folder), NumberStyles.None, CultureInfo.InvariantCulture, out int id) || id <= 0)
                    throw new InvalidDataException($"\"{folder}\": a game folder is named by its game id, a positive number.");
                packages.Add((new PackageKind.Game(id), folder));
            }
        }
        return packages;
    }

    /// <summary>SHA-256 over the packer's identity, the options and every source file's path and bytes.</summary>
    private static string Fingerprint(string folder, bool plainScripts)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(typeof(ContentTreeBuilder).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        hash.AppendData([plainScripts ? (byte)1 : (byte)0]);
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')).Order(StringComparer.Ordinal))
        {
            hash.AppendData(Encoding.UTF8.GetBytes(file + "\n"));
            hash.AppendData(File.ReadAllBytes(Path.Combine(folder, file)));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private sealed record PackageState(string Fingerprint, int Version);

    /// <summary>A record left inside the tree by earlier builds moves beside it, so its versions go on counting.</summary>
    private static void MoveStateOutOfTree(string contentRoot, string statePath)
    {
        var inTree = Path.Combine(contentRoot, StateFileName);
        if (File.Exists(inTree))
            File.Move(inTree, statePath, overwrite: !File.Exists(statePath) || File.GetLastWriteTimeUtc(inTree) > File.GetLastWriteTimeUtc(statePath));
    }

    private static Dictionary<string, PackageState> ReadState(string path)
    {
        if (!File.Exists(path))
            return [];
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, PackageState>>(File.ReadAllText(path)) ?? [];
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"\"{path}\" is not a readable version record ({e.Message}); delete it to rebuild every package from version 1.", e);
        }
    }

    private static void WriteState(string path, Dictionary<string, PackageState> state)
    {
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, JsonSerializer.Serialize(state, new JsonSerializerOptions { WriteIndented = true }));
        File.Move(temporary, path, overwrite: true);
    }
}
