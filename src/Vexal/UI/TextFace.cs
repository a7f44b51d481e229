/*
 * Measures and draws label text behind one interface, so that layout and drawing use the same font
 * source. For picks the implementation: a live bitmap font gives a BitmapFace, which scales atlas
 * glyphs itself, and otherwise a SurfaceFace passes the work to a drawing surface. Sizes and
 * results are in pixels; LabelLayout.Build converts them to UI units.
 */
using System.Numerics;

namespace Vexal.UI;

/// <summary>How a label measures and draws its text: with the surface's glyphs in a font, or with a bitmap font's sprites.</summary>
internal abstract class TextFace
{
    public abstract float Width(string text, float px);

    public abstract LineMetrics Metrics(float px);

    public abstract void Draw(IDrawSurface surface, string text, Vector2 topLeft, float px, Color color);

    public static TextFace For(IDrawSurface surface, Font? font, BitmapFont? bitmapFont) =>
        bitmapFont is { IsAlive: true } bitmap ? new BitmapFace(bitmap) : new SurfaceFace(surface, font);

    /// <summary>
    /// Measures with the surface given to For but draws on the one passed to Draw.
    /// </summary>
    private sealed class SurfaceFace(IDrawSurface surface, Font? font) : TextFace
    {
        public override float Width(string text, float px) => surface.MeasureText(text, px, font).X;

        public override LineMetrics Metrics(float px) => surface.GetLineMetrics(px, font);

        public override void Draw(IDrawSurface target, string text, Vector2 topLeft, float px, Color color) => target.DrawText(text, topLeft, px, color, font);
    }

    private sealed class BitmapFace(BitmapFont font) : TextFace
    {
        public override float Width(string text, float px)
        {
            float k = px / font.Size, pen = 0;
            foreach (var rune in text.EnumerateRunes())
            {
                // Glyphs the font lacks add no width, and Draw skips them likewise. At px 32 and
                // font.Size 16, k is 2, so an advance of 9 adds 18.
                if (font.TryGetGlyph(rune.Value, out var glyph, out _))
                    pen += glyph.Advance * k;
            }
            return pen;
        }

        public override LineMetrics Metrics(float px) => new(px, 0, 0);

        public override void Draw(IDrawSurface target, string text, Vector2 topLeft, float px, Color color)
        {
            var texture = font.Atlas.Texture;
            if (!texture.IsAlive)
                return;
            float k = px / font.Size, pen = topLeft.X;
            foreach (var rune in text.EnumerateRunes())
            {
                if (!font.TryGetGlyph(rune.Value, out var glyph, out var sprite))
                    continue;
                // Each glyph's rectangle starts at the same y; the sprite sets its size, while the
                // advance alone moves the pen.
                var rect = new Rect(pen, topLeft.Y, sprite.Rect.Width * k, sprite.Rect.Height * k);
                target.DrawTexture(texture, Quad.From(rect), font.Atlas.GetUvRect(sprite), color);
                pen += glyph.Advance * k;
            }
        }
    }
}
