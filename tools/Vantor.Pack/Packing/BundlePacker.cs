using Mp3Tools;
using Vexal;

namespace Vantor.Pack;

/// <summary>
/// Makes a bundle file (".vexal3d"), scrambled unless there is no key, from asset files: each asset is named after its file
/// (without extension), one of them after the bundle file, which is the asset the app loads from it.
/// Templates are read as the app reads them before anything is written.
/// </summary>
public sealed class BundlePacker(TemplateValidator validator, string? scrambleKey)
{
    /// <param name="bundleName">The bundle's own name, unique among open bundles: its path in the data folder without extension.</param>
    /// <param name="mainAsset">The asset the app loads: the bundle file's name without extension.</param>
    /// <param name="errors">Problems found, each naming its file.</param>
    /// <returns>The bundle's bytes (scrambled with the key), or null when there were problems.</returns>
    public byte[]? Pack(string source, string bundleName, string mainAsset, IReadOnlyList<string> assetFiles, List<PackError> errors)
    {
        int before = errors.Count;
        var assets = new List<(string Name, string File, AssetKind Kind)>();
        var names = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var file in assetFiles)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (AssetKinds.FromExtension(Path.GetExtension(file)) is not { } kind)
                errors.Add(new PackError(file, null, $"has the extension \"{Path.GetExtension(file)}\", which no asset kind uses (pictures .png .jpg, sounds .wav .ogg, texts .txt .json .xml .bytes .csv .lua, templates .frabel, fonts .ttf .otf, atlases .atlas)"));
            else if (names.TryGetValue(name, out var other))
                errors.Add(new PackError(file, null, $"gives the asset name \"{name}\", which {other} gives already (names are compared ignoring case); rename one"));
            else
            {
                names[name] = file;
                assets.Add((name, file, kind));
            }
        }
        if (errors.Count > before)
            return null;
        if (assets.Count == 0)
            errors.Add(new PackError(source, null, "holds no asset files"));
        else if (!names.ContainsKey(mainAsset))
            errors.Add(new PackError(source, null, $"has no asset named \"{mainAsset}\": the app loads the asset named after the bundle file; add {mainAsset}.<ext> or rename the bundle"));
        if (errors.Count > before)
            return null;

        var contents = assets.Select(a => (a.Name, a.File, a.Kind, Bytes: File.ReadAllBytes(a.File))).ToArray();
        validator.Check(source, contents.Select(a => (a.Name, a.File, a.Kind, a.Bytes)).ToArray(), errors);
        if (errors.Count > before)
            return null;
        var bundle = Builder(bundleName, contents.Select(a => (a.Name, a.File, a.Kind, a.Bytes))).Build();
        return scrambleKey is null ? bundle : Mp3.ABWav(bundle, scrambleKey);
    }

    internal static AssetBundleBuilder Builder(string bundleName, IEnumerable<(string Name, string File, AssetKind Kind, byte[] Bytes)> assets)
    {
        var builder = new AssetBundleBuilder(bundleName);
        foreach (var (name, file, kind, bytes) in assets)
            builder.Add(name, kind, bytes, Path.GetExtension(file).ToLowerInvariant());
        return builder;
    }
}
