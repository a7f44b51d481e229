/*
 * Collects named assets in memory and writes them out as one zip container. The adding methods end
 * in Add, which checks each asset and appends it to a list; files are read at that moment, not
 * when the bundle is written. Build and WriteToFile both go through WriteTo, which first checks
 * the references between assets, then writes one entry per asset, and last the index that maps
 * asset names to entries. Writing leaves the collected assets as they are, so more can be added
 * and the bundle written again.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Vexal;

/// <summary>
/// Builds a bundle container: a zip archive of <c>bundle.json</c> and the asset files. Add assets by
/// name, then <see cref="Build"/>. The output depends only on what was added, in order, so the same
/// input gives the same bytes. Build checks that templates and atlases name only assets of the bundle.
/// </summary>
public sealed class AssetBundleBuilder
{
    /// <summary>
    /// ZipArchive stamps new entries with the current time, so without a fixed one two builds of
    /// the same input would differ.
    /// </summary>
    private static readonly DateTimeOffset s_entryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// List order decides the order of entries and index and who gets a numbered entry name.
    /// Content arrays are held, not copied, so changing one before WriteTo changes the bundle.
    /// </summary>
    private readonly List<(string Name, AssetKind Kind, string Extension, byte[] Content)> _assets = [];
    /// <summary>
    /// Ignores case as AssetBundle does: its name dictionary would throw on two names that differ
    /// only in case.
    /// </summary>
    private readonly HashSet<string> _names = new(StringComparer.OrdinalIgnoreCase);

    public AssetBundleBuilder(string bundleName)
    {
        if (string.IsNullOrWhiteSpace(bundleName))
            throw new ArgumentException("A bundle needs a name; it tells open bundles apart.", nameof(bundleName));
        BundleName = bundleName;
    }

    public string BundleName { get; }

    public IReadOnlyList<string> AssetNames => _assets.Select(a => a.Name).ToArray();

    /// <summary>Adds an asset's file bytes; <paramref name="extension"/> (".png", ".ogg" ...) only names the archive entry.</summary>
    public AssetBundleBuilder Add(string name, AssetKind kind, byte[] content, string? extension = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (string.IsNullOrWhiteSpace(name) || name.Any(char.IsControl))
            throw new ArgumentException($"\"{name}\" is no asset name: names are non-empty and have no control characters.", nameof(name));
        if (!Enum.IsDefined(kind))
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown asset kind.");
        // Checked last, so a call refused for another reason does not leave the name taken.
        if (!_names.Add(name))
            throw new ArgumentException($"The bundle \"{BundleName}\" already has an asset named \"{name}\" (names are compared ignoring case).", nameof(name));
        _assets.Add((name, kind, extension ?? DefaultExtension(kind, content), content));
        return this;
    }

    /// <summary>Adds a file, its kind told by its extension.</summary>
    public AssetBundleBuilder AddFile(string name, string path)
    {
        var extension = Path.GetExtension(path);
        var kind = AssetKinds.FromExtension(extension)
            ?? throw new ArgumentException($"\"{path}\" has an extension no asset kind uses; pass the kind explicitly.", nameof(path));
        return AddFile(name, path, kind);
    }

    /// <summary>
    /// Lowercased because IsCompressed compares exactly. A path without an extension gives an empty
    /// string, not null, so Add picks no default and the entry has none.
    /// </summary>
    public AssetBundleBuilder AddFile(string name, string path, AssetKind kind) =>
        Add(name, kind, File.ReadAllBytes(path), Path.GetExtension(path).ToLowerInvariant());

    public AssetBundleBuilder AddText(string name, string text) =>
        Add(name, AssetKind.TextAsset, Encoding.UTF8.GetBytes(text), ".txt");

    public AssetBundleBuilder AddTemplate(string name, string json) =>
        Add(name, AssetKind.Template, Encoding.UTF8.GetBytes(json), ".frabel");

    /// <summary>Adds an atlas whose texture is the texture asset <paramref name="textureAssetName"/> of this bundle.</summary>
    public AssetBundleBuilder AddSpriteAtlas(string name, string textureAssetName, IEnumerable<AtlasSprite> sprites) =>
        Add(name, AssetKind.SpriteAtlas, Encoding.UTF8.GetBytes(SpriteAtlas.ToJson(textureAssetName, sprites)), ".atlas");

    /// <exception cref="InvalidOperationException">A template or atlas names an asset the bundle lacks, or is not JSON.</exception>
    public byte[] Build()
    {
        using var output = new MemoryStream();
        WriteTo(output);
        return output.ToArray();
    }

    public void WriteToFile(string path)
    {
        using var file = File.Create(path);
        WriteTo(file);
    }

    public void WriteTo(Stream output)
    {
        // Runs before anything is written, so a bad reference leaves the stream untouched.
        CheckReferences();
        var entries = new List<BundleIndexEntry>();
        var used = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { BundleIndex.EntryName };
        // Disposing the archive writes the zip's directory, which happens as this method returns;
        // the stream stays open for the caller.
        using var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        foreach (var (name, kind, extension, content) in _assets)
        {
            var entry = UniqueEntryName(name, extension, used);
            entries.Add(new BundleIndexEntry(name, kind, entry));
            Write(zip, entry, content, IsCompressed(extension) ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
        }
        Write(zip, BundleIndex.EntryName, new BundleIndex(BundleName, entries).ToJson(), CompressionLevel.Optimal);
    }

    private static void Write(ZipArchive zip, string entryName, byte[] content, CompressionLevel level)
    {
        var entry = zip.CreateEntry(entryName, level);
        // Must be set before Open: in Create mode an entry's time can no longer change once it is
        // opened for writing.
        entry.LastWriteTime = s_entryTime;
        using var stream = entry.Open();
        stream.Write(content);
    }

    /// <summary>
    /// Two asset names can map to one entry name, so later ones are numbered from 2: "ui/icon" and
    /// "ui icon" with ".png" become "assets/ui_icon.png" and "assets/ui_icon-2.png". The index
    /// keeps the real names, so loading does not depend on this spelling.
    /// </summary>
    private static string UniqueEntryName(string name, string extension, HashSet<string> used)
    {
        var safe = new string(name.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_').ToArray());
        var entry = $"assets/{safe}{extension}";
        for (int n = 2; !used.Add(entry); n++)
            entry = $"assets/{safe}-{n}{extension}";
        return entry;
    }

    private static bool IsCompressed(string extension) => extension is ".png" or ".jpg" or ".jpeg" or ".ogg";

    /// <summary>
    /// Content that matches no signature is not refused but takes the fallback: a texture that does
    /// not start as a PNG becomes ".jpg", and is then stored without compression.
    /// </summary>
    private static string DefaultExtension(AssetKind kind, byte[] content) => kind switch
    {
        AssetKind.Texture2D => content.AsSpan().StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']) ? ".png" : ".jpg",
        AssetKind.AudioClip => content.AsSpan().StartsWith("OggS"u8) ? ".ogg" : ".wav",
        AssetKind.TextAsset => ".bytes",
        AssetKind.Template => ".frabel",
        AssetKind.Font => content.AsSpan().StartsWith("OTTO"u8) ? ".otf" : ".ttf",
        AssetKind.AnimationClip => ".anim",
        AssetKind.AnimatorController => ".controller",
        _ => ".atlas",
    };

    private void CheckReferences()
    {
        // Add has refused duplicates under the same comparison, so building this cannot throw.
        // Only presence is checked, not whether the referenced kind suits its use.
        var kinds = _assets.ToDictionary(a => a.Name, a => a.Kind, StringComparer.OrdinalIgnoreCase);
        foreach (var (name, kind, _, content) in _assets.Where(a => a.Kind is AssetKind.Template or AssetKind.SpriteAtlas))
        {
            JsonDocument document;
            try
            {
                document = JsonDocument.Parse(content, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            }
            catch (JsonException e)
            {
                throw new InvalidOperationException($"The {kind} \"{name}\" of bundle \"{BundleName}\" is not valid JSON: {e.Message}");
            }
            using (document)
            {
                foreach (var reference in References(kind, document.RootElement))
                {
                    if (!kinds.ContainsKey(reference))
                        throw new InvalidOperationException($"The {kind} \"{name}\" of bundle \"{BundleName}\" names the asset \"{reference}\", which the bundle lacks; add it.");
                }
            }
        }
    }

    /// <summary>
    /// An atlas without a string "texture" yields no references and so passes the check.
    /// </summary>
    private static IEnumerable<string> References(AssetKind kind, JsonElement root)
    {
        if (kind == AssetKind.SpriteAtlas)
            return root.ValueKind == JsonValueKind.Object && root.TryGetProperty("texture", out var t) && t.ValueKind == JsonValueKind.String ? [t.GetString()!] : [];
        var found = new List<string>();
        Collect(root, found);
        return found;

        // Walks into an object even after taking its "$asset", so nested references count too:
        // {"icon": {"$asset": "hero"}, "parts": [{"$asset": "arm"}]} gives hero, then arm.
        // JsonDocument's default depth limit of 64 bounds the recursion.
        static void Collect(JsonElement element, List<string> found)
        {
            if (element.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in element.EnumerateArray())
                    Collect(item, found);
            }
            else if (element.ValueKind == JsonValueKind.Object)
            {
                if (element.TryGetProperty("$asset", out var asset) && asset.ValueKind == JsonValueKind.String)
                    found.Add(asset.GetString()!);
                foreach (var property in element.EnumerateObject())
                    Collect(property.Value, found);
            }
        }
    }
}
