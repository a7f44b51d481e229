namespace Vantor.Pack;

/// <summary>
/// Bundles that scripts download by URL (the app's bundle manager, which does not descramble): each
/// folder "X.bundle" in "web/" of a content source becomes the plain bundle "Web/X.vexal3d" below the
/// content root, named "Web/X", its main asset X. A file is rewritten only when its bytes change.
/// </summary>
public static class WebBundles
{
    public const string SourceFolder = "web";
    public const string TreeFolder = "Web";
    private const string FolderSuffix = ".bundle";

    /// <summary>Builds every web bundle of <paramref name="sourceRoot"/>; returns the bundle files, none when there is no "web/" folder.</summary>
    /// <exception cref="PackException">A bundle's sources have problems.</exception>
    public static IReadOnlyList<string> Build(string sourceRoot, string contentRoot)
    {
        var source = Path.Combine(sourceRoot, SourceFolder);
        if (!Directory.Exists(source))
            return [];
        var errors = new List<PackError>();
        var built = new List<(string Path, byte[] Bytes)>();
        using var validator = new TemplateValidator();
        var packer = new BundlePacker(validator, scrambleKey: null);
        foreach (var folder in Directory.GetDirectories(source, "*" + FolderSuffix).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(folder)[..^FolderSuffix.Length];
            var assets = Directory.GetFiles(folder).Order(StringComparer.Ordinal).ToArray();
            if (packer.Pack(folder, TreeFolder + "/" + name, name, assets, errors) is { } bundle)
                built.Add((Path.Combine(contentRoot, TreeFolder, name + ZelmorResourceManager.BundleExtension), bundle));
        }
        if (errors.Count > 0)
            throw new PackException(errors);
        foreach (var (path, bytes) in built)
        {
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
                continue;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        return built.Select(b => b.Path).ToArray();
    }
}
