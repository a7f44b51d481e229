namespace Vantor.Pack;

/// <summary>The package tree being made: stores files by package path, records their digests, and refuses clashes and reserved names.</summary>
internal sealed class PackageTree(string root)
{
    private static readonly string[] ReservedNames = [Manifest.FileName, Manifest.DigestFileName, Manifest.VersionFileName];

    private readonly Dictionary<string, SourceItem> _sources = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<(string Path, string Md5, long Size)> _stored = [];
    private readonly HashSet<SourceItem> _counted = [];

    public List<PackError> Errors { get; } = [];

    /// <summary>What the manifest lists: every stored content file.</summary>
    public IReadOnlyList<(string Path, string Md5, long Size)> Stored => _stored;

    /// <summary>How many sources of the kind were stored (a script counts once for all its pointer widths).</summary>
    public int Count(SourceKind kind) => _counted.Count(s => s.Kind == kind);

    public void Store(string path, byte[] content, SourceItem source)
    {
        if (ReservedNames.Contains(path, StringComparer.OrdinalIgnoreCase) || path.StartsWith(PackageKind.ZipsFolder + "/", StringComparison.OrdinalIgnoreCase))
        {
            Errors.Add(new PackError(source.SourcePath, null, $"would be stored as \"{path}\", a name the package's own files use; rename it"));
            return;
        }
        if (_sources.TryGetValue(path, out var other))
        {
            if (other != source)
                Errors.Add(new PackError(source.SourcePath, null, $"would be stored as \"{path}\", like {other.SourcePath} (paths are compared ignoring case); rename one"));
            return;
        }
        _sources[path] = source;
        _counted.Add(source);
        Write(path, content);
        _stored.Add((path, Digests.Md5(content), content.Length));
    }

    /// <summary>A file of the package itself (manifest, version), not listed in the manifest.</summary>
    public void WriteControl(string path, byte[] content) => Write(path, content);

    private void Write(string path, byte[] content)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, content);
    }
}
