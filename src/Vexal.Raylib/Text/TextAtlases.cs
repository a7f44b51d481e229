using System.Numerics;

namespace Vexal.Raylib.Text;

/// <summary>A glyph of a laid-out text and the screen rectangle it covers.</summary>
internal readonly record struct PlacedGlyph(GlyphAtlas Atlas, Glyph Glyph, Rect Dest);

/// <summary>
/// One glyph atlas per pixel size over one font collection, and the layout of text on them:
/// lines break at '\n', glyphs follow each other left to right (text arrives already shaped and in
/// visual order). Sizes are rounded to whole pixels for the atlas and the glyphs scaled to the exact size.
/// Not thread-safe: it belongs to the main thread, like the window.
/// </summary>
public sealed class TextAtlases(FontCollection fonts)
{
    private readonly Dictionary<int, GlyphAtlas> _atlases = [];

    public FontCollection Fonts { get; } = fonts;

    internal IEnumerable<GlyphAtlas> All => _atlases.Values;

    public LineMetrics GetLineMetrics(float size) => FaceMetrics.LineMetricsOf(Fonts.Primary, CheckSize(size));

    /// <summary>Width of the widest line and height from the first line's top to the last line's bottom.</summary>
    public Vector2 Measure(string text, float size)
    {
        var metrics = GetLineMetrics(size);
        var atlas = AtlasFor(size, text);
        float k = size / atlas.PixelSize;
        float widest = 0, pen = 0;
        int lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, pen);
                pen = 0;
                lines++;
                continue;
            }
            if (atlas.TryGetGlyph(rune.Value, out var glyph))
                pen += glyph.Advance * k;
        }
        widest = MathF.Max(widest, pen);
        return new Vector2(widest, (lines - 1) * metrics.LineHeight + metrics.Ascent + metrics.Descent);
    }

    /// <summary>Places the glyphs of <paramref name="text"/> with the first line's top-left at <paramref name="topLeft"/>.</summary>
    internal void Layout(string text, float size, Vector2 topLeft, List<PlacedGlyph> output)
    {
        var metrics = GetLineMetrics(size);
        var atlas = AtlasFor(size, text);
        float k = size / atlas.PixelSize;
        bool exact = k == 1f;
        float penX = topLeft.X, baseline = topLeft.Y + metrics.Ascent;
        if (exact)
            baseline = MathF.Round(baseline);
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                penX = topLeft.X;
                baseline += exact ? MathF.Round(metrics.LineHeight) : metrics.LineHeight;
                continue;
            }
            if (!atlas.TryGetGlyph(rune.Value, out var glyph))
                continue;
            if (glyph.HasPixels)
            {
                float x = penX + glyph.OffsetX * k, y = baseline + glyph.OffsetY * k;
                if (exact)
                    x = MathF.Round(x);
                output.Add(new PlacedGlyph(atlas, glyph, new Rect(x, y, glyph.Width * k, glyph.Height * k)));
            }
            penX += glyph.Advance * k;
        }
    }

    private GlyphAtlas AtlasFor(float size, string text)
    {
        int pixels = Math.Max(1, (int)MathF.Round(CheckSize(size)));
        if (!_atlases.TryGetValue(pixels, out var atlas))
            _atlases[pixels] = atlas = new GlyphAtlas(Fonts, pixels);
        atlas.Require(text);
        return atlas;
    }

    private static float CheckSize(float size) =>
        float.IsFinite(size) && size > 0 ? size : throw new ArgumentOutOfRangeException(nameof(size), $"Text size must be a positive number of pixels, not {size}.");
}
