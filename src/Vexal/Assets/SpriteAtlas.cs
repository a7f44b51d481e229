/*
 * Ties a texture to a checked set of named pixel rectangles and converts that set to and from
 * JSON. FromJson parses the sprites, asks the caller's function for the texture and passes both to
 * the constructor, where Problem checks each sprite against the texture's size. The constructor
 * throws on a bad sprite, while FromJson turns that and malformed JSON into a warning and null.
 * ToJson writes the form FromJson reads, but does not check the sprites.
 */
using System.Text.Json;

namespace Vexal;

/// <summary>
/// A texture holding many sprites, each a named rectangle with optional 9-slice borders. Its file
/// form is JSON: {"texture": "AtlasTexture", "sprites": [{"name": "button", "rect": [x, y, w, h],
/// "border": [left, top, right, bottom]}]}, where "texture" names a texture asset beside it.
/// </summary>
public sealed class SpriteAtlas : EngineObject
{
    private readonly AtlasSprite[] _sprites;
    /// <summary>
    /// Holds the same sprites as the array, keyed by exact, case-sensitive name; the array keeps
    /// the order they were given in.
    /// </summary>
    private readonly Dictionary<string, AtlasSprite> _byName;

    /// <exception cref="ArgumentException">A sprite is named twice, lies outside the texture, or has borders wider than itself.</exception>
    public SpriteAtlas(string name, Texture2D texture, IEnumerable<AtlasSprite> sprites)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(sprites);
        Name = name;
        Texture = texture;
        // Copied, so the sequence is enumerated once and later changes to the caller's collection
        // do not reach the atlas.
        _sprites = sprites.ToArray();
        _byName = new Dictionary<string, AtlasSprite>(StringComparer.Ordinal);
        foreach (var sprite in _sprites)
        {
            // Checked before the name is used as a key, because a null key would make TryAdd throw
            // its own, less helpful exception.
            if (Problem(sprite, texture) is { } problem)
                throw new ArgumentException($"Sprite atlas \"{name}\": the sprite \"{sprite.Name}\" {problem}.", nameof(sprites));
            if (!_byName.TryAdd(sprite.Name, sprite))
                throw new ArgumentException($"Sprite atlas \"{name}\" names the sprite \"{sprite.Name}\" twice.", nameof(sprites));
        }
    }

    public Texture2D Texture { get; }

    public IReadOnlyList<AtlasSprite> Sprites => _sprites;

    /// <summary>
    /// Gives null for an unknown name, but a null name throws, as dictionary lookups do.
    /// </summary>
    public AtlasSprite? GetSprite(string name) => _byName.GetValueOrDefault(name);

    public string[] GetSpriteNames() => _sprites.Select(s => s.Name).ToArray();

    /// <summary>The sprite's rectangle as fractions of the texture (top-left origin).</summary>
    public Rect GetUvRect(AtlasSprite sprite) =>
        new(sprite.Rect.X / Texture.Width, sprite.Rect.Y / Texture.Height, sprite.Rect.Width / Texture.Width, sprite.Rect.Height / Texture.Height);

    /// <summary>Reads the JSON form; null with a warning when it is malformed or names a texture that cannot be had.</summary>
    public static SpriteAtlas? FromJson(string json, string name, Func<string, Texture2D?> textureByName)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(textureByName);
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = document.RootElement;
            var textureName = root.GetProperty("texture").GetString() ?? "";
            // ToArray runs the lazy ReadSprite calls here, so a malformed sprite fails before any
            // texture is loaded and while the document is still open.
            var sprites = root.GetProperty("sprites").EnumerateArray().Select(ReadSprite).ToArray();
            var texture = textureByName(textureName);
            if (texture is null)
            {
                Debug.LogWarning($"Sprite atlas \"{name}\": its texture \"{textureName}\" could not be loaded.");
                return null;
            }
            return new SpriteAtlas(name, texture, sprites);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or ArgumentException)
        {
            Debug.LogWarning($"Sprite atlas \"{name}\" could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The JSON form of an atlas whose texture is the asset named <paramref name="textureName"/>.</summary>
    public static string ToJson(string textureName, IEnumerable<AtlasSprite> sprites)
    {
        using var buffer = new MemoryStream();
        // This inner block must end before the buffer is read, since disposing the writer flushes
        // its last bytes into the stream.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("texture", textureName);
            writer.WriteStartArray("sprites");
            foreach (var sprite in sprites)
            {
                writer.WriteStartObject();
                writer.WriteString("name", sprite.Name);
                WriteNumbers(writer, "rect", sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);
                // A border of four zeros is left out; ReadSprite gives the same default border
                // when the property is missing.
                if (!sprite.Border.IsZero)
                    WriteNumbers(writer, "border", sprite.Border.Left, sprite.Border.Top, sprite.Border.Right, sprite.Border.Bottom);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static AtlasSprite ReadSprite(JsonElement element)
    {
        var name = element.GetProperty("name").GetString() ?? "";
        var r = Numbers(element.GetProperty("rect"), "rect");
        // The "is var n" part always matches and only names the parsed array, so the choice
        // depends on whether "border" is present. A border that is present but malformed throws
        // instead of falling back to the default.
        var border = element.TryGetProperty("border", out var b) && Numbers(b, "border") is var n ? new SpriteBorder(n[0], n[1], n[2], n[3]) : default;
        return new AtlasSprite(name, new Rect(r[0], r[1], r[2], r[3]), border);
    }

    /// <summary>
    /// Exactly four numbers are accepted, which lets ReadSprite index 0 to 3 without checks. A
    /// FormatException from here ends up as FromJson's warning.
    /// </summary>
    private static float[] Numbers(JsonElement element, string what)
    {
        var numbers = element.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        return numbers.Length == 4 ? numbers : throw new FormatException($"a sprite's \"{what}\" needs 4 numbers, not {numbers.Length}");
    }

    private static void WriteNumbers(Utf8JsonWriter writer, string property, params float[] values)
    {
        writer.WriteStartArray(property);
        foreach (var value in values)
            writer.WriteNumberValue(value);
        writer.WriteEndArray();
    }

    /// <summary>
    /// Returns the end of a sentence that the constructor completes with the sprite's name, or null
    /// when the sprite is valid. The checks stop at the first failure, so the border test can count
    /// on a rectangle of positive size.
    /// </summary>
    private static string? Problem(AtlasSprite sprite, Texture2D texture)
    {
        var r = sprite.Rect;
        if (string.IsNullOrEmpty(sprite.Name))
            return "has no name";
        // Touching the texture's edge is allowed: in a 64 pixel wide texture a sprite may end at
        // 64 but not at 65.
        if (r.Width <= 0 || r.Height <= 0 || r.X < 0 || r.Y < 0 || r.XMax > texture.Width || r.YMax > texture.Height)
            return $"at {r} is not inside the {texture.Width}×{texture.Height} texture";
        var b = sprite.Border;
        // Opposite borders may use up the full size but not overlap: on a sprite 10 wide, left 5
        // and right 5 pass, while 6 and 5 fail.
        if (b.Left < 0 || b.Top < 0 || b.Right < 0 || b.Bottom < 0 || b.Left + b.Right > r.Width || b.Top + b.Bottom > r.Height)
            return $"has borders {b} that do not fit its {r.Width}×{r.Height} size";
        return null;
    }
}
