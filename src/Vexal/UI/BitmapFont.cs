using System.Text.Json;

namespace Vexal.UI;

/// <summary>One character of a bitmap font: the atlas sprite that draws it and how far the pen moves after it.</summary>
public readonly record struct BitmapGlyph(int Codepoint, string Sprite, float Advance);

/// <summary>
/// A font drawn from sprites of an atlas, one sprite per character, all <see cref="Size"/> pixels high
/// at their natural size. Its file form is JSON: {"atlas": "Fonts/Digits", "size": 32, "glyphs":
/// [{"char": "0", "sprite": "digit_0", "advance": 20}]}, "advance" defaulting to the sprite's width.
/// Characters it lacks take no room and draw nothing.
/// </summary>
public sealed class BitmapFont : EngineObject
{
    private readonly Dictionary<int, (BitmapGlyph Glyph, AtlasSprite Sprite)> _glyphs = [];

    /// <exception cref="ArgumentException">A glyph names a sprite the atlas lacks, or the size is not positive.</exception>
    public BitmapFont(string name, SpriteAtlas atlas, float size, IEnumerable<BitmapGlyph> glyphs)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        ArgumentNullException.ThrowIfNull(glyphs);
        if (!(size > 0))
            throw new ArgumentException($"Bitmap font \"{name}\" needs a size above zero, not {size}.", nameof(size));
        Name = name;
        Atlas = atlas;
        Size = size;
        foreach (var glyph in glyphs)
        {
            var sprite = atlas.GetSprite(glyph.Sprite)
                ?? throw new ArgumentException($"Bitmap font \"{name}\": the atlas \"{atlas.Name}\" has no sprite \"{glyph.Sprite}\" for '{char.ConvertFromUtf32(glyph.Codepoint)}'.", nameof(glyphs));
            _glyphs[glyph.Codepoint] = (glyph, sprite);
        }
    }

    public SpriteAtlas Atlas { get; }

    /// <summary>The glyphs' height in pixels at their natural size.</summary>
    public float Size { get; }

    public bool TryGetGlyph(int codepoint, out BitmapGlyph glyph, out AtlasSprite sprite)
    {
        if (_glyphs.TryGetValue(codepoint, out var entry))
        {
            (glyph, sprite) = entry;
            return true;
        }
        glyph = default;
        sprite = null!;
        return false;
    }

    /// <summary>Reads the JSON form; null with a warning when it is malformed or its atlas cannot be had.</summary>
    public static BitmapFont? FromJson(string json, string name, Func<string, SpriteAtlas?> atlasByName)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(atlasByName);
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = document.RootElement;
            var atlasName = root.GetProperty("atlas").GetString() ?? "";
            var atlas = atlasByName(atlasName);
            if (atlas is null)
            {
                Debug.LogWarning($"Bitmap font \"{name}\": its atlas \"{atlasName}\" could not be loaded.");
                return null;
            }
            var glyphs = root.GetProperty("glyphs").EnumerateArray().Select(g =>
            {
                var text = g.GetProperty("char").GetString() ?? "";
                var runes = text.EnumerateRunes().ToArray();
                if (runes.Length != 1)
                    throw new FormatException($"a glyph's \"char\" must be one character, not \"{text}\"");
                int cp = runes[0].Value;
                var spriteName = g.GetProperty("sprite").GetString() ?? "";
                float advance = g.TryGetProperty("advance", out var a) ? a.GetSingle() : atlas.GetSprite(spriteName)?.Rect.Width ?? 0;
                return new BitmapGlyph(cp, spriteName, advance);
            }).ToArray();
            return new BitmapFont(name, atlas, root.GetProperty("size").GetSingle(), glyphs);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or ArgumentException)
        {
            Debug.LogWarning($"Bitmap font \"{name}\" could not be read: {e.Message}");
            return null;
        }
    }
}
