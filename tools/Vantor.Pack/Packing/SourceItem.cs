namespace Vantor.Pack;

/// <summary>What a source turns into.</summary>
public enum SourceKind
{
    Script,
    Bundle,
    File,
}

/// <summary>
/// One thing to write into the package: a script, a bundle (its asset files), or a plain file, with the
/// path it takes inside the package (for scripts, below each "lua/lua" + width folder, without extension change).
/// </summary>
public sealed record SourceItem(SourceKind Kind, string SourcePath, string PackagePath, IReadOnlyList<string> AssetFiles);
