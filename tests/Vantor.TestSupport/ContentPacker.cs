using Vantor.Pack;

namespace Vantor.TestSupport;

/// <summary>
/// Builds content trees with the packaging library, as the packaging tool does: package sources are
/// given as a map from source path ("lua/Logic/LuaStart.lua", "files/art/a.png") to bytes. Scripts
/// stay plain so that no deployment key is needed to read them.
/// </summary>
public sealed class ContentPacker(string scrambleKey)
{
    public const string Theme = "ThemeA";

    /// <summary>Packs the hall into <paramref name="contentRoot"/> (its tree and zip below "Android/ThemeA/").</summary>
    public PackResult Hall(string contentRoot, int version, IReadOnlyDictionary<string, byte[]> sources) =>
        Build(new PackageKind.Hall(Theme), contentRoot, version, sources);

    /// <summary>Packs game <paramref name="id"/> into <paramref name="contentRoot"/> ("Android/Game_id/" and "Android/Zips/Game_id.zip" with its digest).</summary>
    public PackResult Game(string contentRoot, int id, int version, IReadOnlyDictionary<string, byte[]> sources) =>
        Build(new PackageKind.Game(id), contentRoot, version, sources);

    /// <summary>Writes the remote configuration document ("config/domain") that sends the app to <paramref name="updateServer"/>.</summary>
    public static string Config(string contentRoot, string updateServer, int hallVersion) =>
        new RemoteConfig { UpdateServer = updateServer, ResourceVersion = hallVersion }.Write(contentRoot);

    private PackResult Build(PackageKind kind, string contentRoot, int version, IReadOnlyDictionary<string, byte[]> sources)
    {
        using var source = new PackageSource(scrambleKey);
        foreach (var (path, bytes) in sources)
            source.Write(path, bytes);
        return PackageBuilder.Build(source.Options(kind, version, plain: true) with { ContentRoot = contentRoot }, SilentProgress.Instance);
    }
}
