/*
 * Converts between a bundle's JSON index and a checked list of its assets. Parse builds the JSON
 * document and hands its root to Read, which validates field by field and stops at the first
 * problem, so a caller gets either a complete index or an InvalidDataException. BundleArchive.Open
 * calls it with the bytes of the bundle.json entry, then checks that each listed entry exists in
 * the archive, which is not tested here. ToJson goes the other way and writes what Parse accepts.
 */
using System.Text.Json;

namespace Vexal;

/// <summary>One asset listed in a bundle's index: its name, kind and the archive entry holding its file.</summary>
internal readonly record struct BundleIndexEntry(string Name, AssetKind Kind, string Entry);

/// <summary>
/// The index of a bundle, <c>bundle.json</c>: {"format": 1, "name": "hall", "assets": {"Logo":
/// {"type": "Texture2D", "entry": "assets/Logo.png"}, ...}}. Asset names are unique ignoring case.
/// </summary>
internal sealed class BundleIndex
{
    public const string EntryName = "bundle.json";
    /// <summary>
    /// The version ToJson writes and the highest one Read accepts.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// Checks nothing: the rule that names are unique is enforced in Read, so a caller building an
    /// index directly must keep it.
    /// </summary>
    public BundleIndex(string name, IReadOnlyList<BundleIndexEntry> assets)
    {
        Name = name;
        Assets = assets;
    }

    public string Name { get; }

    /// <summary>In index order.</summary>
    public IReadOnlyList<BundleIndexEntry> Assets { get; }

    /// <exception cref="InvalidDataException">The index is malformed; the message says how.</exception>
    public static BundleIndex Parse(ReadOnlySpan<byte> utf8)
    {
        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            using var document = JsonDocument.ParseValue(ref reader);
            // Read's own InvalidDataExceptions match neither catch below and reach the caller with
            // their messages unchanged.
            return Read(document.RootElement);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{EntryName} is not valid JSON ({e.Message})");
        }
        catch (InvalidOperationException e)
        {
            // A value of the wrong JSON kind (GetString on a number, and so on).
            throw new InvalidDataException($"{EntryName} has a value of the wrong kind ({e.Message})");
        }
    }

    private static BundleIndex Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{EntryName} must hold a JSON object");
        // A missing format is accepted, as is a lower number; with FormatVersion at 1, a 2 is
        // refused.
        if (root.TryGetProperty("format", out var format) && format.GetInt32() > FormatVersion)
            throw new InvalidDataException($"{EntryName} is of format {format.GetInt32()}, newer than the {FormatVersion} this engine reads");
        var name = root.TryGetProperty("name", out var n) ? n.GetString() : null;
        if (string.IsNullOrWhiteSpace(name))
            throw new InvalidDataException($"{EntryName} gives the bundle no \"name\"");
        if (!root.TryGetProperty("assets", out var assets) || assets.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{EntryName} has no \"assets\" object");
        var entries = new List<BundleIndexEntry>();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var asset in assets.EnumerateObject())
        {
            // JsonDocument keeps repeated properties, so this catches an exact repeat as well as
            // "Logo" beside "logo".
            if (!seen.Add(asset.Name))
                throw new InvalidDataException($"{EntryName} lists the asset \"{asset.Name}\" twice (names are compared ignoring case)");
            var typeName = asset.Value.TryGetProperty("type", out var t) ? t.GetString() : null;
            // TryParse also accepts numbers: "99" would give an undefined kind, which IsDefined
            // refuses, while "3" would pass as Template, so numeric text is refused separately. A
            // missing type leaves typeName null, which fails to parse.
            if (!Enum.TryParse<AssetKind>(typeName, ignoreCase: false, out var kind) || !Enum.IsDefined(kind) || int.TryParse(typeName, out _))
                throw new InvalidDataException($"{EntryName} gives the asset \"{asset.Name}\" the unknown type \"{typeName}\" (known: {string.Join(", ", Enum.GetNames<AssetKind>())})");
            var entry = asset.Value.TryGetProperty("entry", out var e) ? e.GetString() : null;
            if (string.IsNullOrEmpty(entry))
                throw new InvalidDataException($"{EntryName} gives the asset \"{asset.Name}\" no \"entry\"");
            entries.Add(new BundleIndexEntry(asset.Name, kind, entry));
        }
        return new BundleIndex(name, entries);
    }

    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", FormatVersion);
            writer.WriteString("name", Name);
            writer.WriteStartObject("assets");
            foreach (var asset in Assets)
            {
                writer.WriteStartObject(asset.Name);
                // Writes the enum member's name, which Read matches case-sensitively; renaming an
                // AssetKind member therefore makes existing bundles that use it unreadable.
                writer.WriteString("type", asset.Kind.ToString());
                writer.WriteString("entry", asset.Entry);
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        // The writer's using block has to end first, since disposing it flushes the last JSON into
        // the buffer.
        return buffer.ToArray();
    }
}
