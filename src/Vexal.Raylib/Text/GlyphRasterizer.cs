using Raylib_cs;

namespace Vexal.Raylib.Text;

/// <summary>A rasterised glyph: 8-bit coverage, top row first, placed relative to the pen on the baseline.</summary>
internal sealed record GlyphBitmap(int Codepoint, int Width, int Height, byte[] Coverage, float OffsetX, float OffsetY, float Advance);

/// <summary>
/// Renders glyphs of one face through the rasteriser, at the scale that gives the face the same em
/// size as every other face of the collection (the rasteriser itself sizes by ascent-to-descent).
/// Needs no window: it runs on the CPU.
/// </summary>
internal static class GlyphRasterizer
{
    public static unsafe List<GlyphBitmap> Render(FontFace face, float emPixels, IReadOnlyList<int> codepoints)
    {
        var t = face.Tables;
        int unitsHigh = t.Ascender - t.Descender;
        int rasterSize = Math.Max(1, (int)MathF.Round(emPixels * unitsHigh / t.UnitsPerEm));
        float scale = (float)rasterSize / unitsHigh;
        // The rasteriser measures glyph tops from a line top at the (truncated) scaled ascent.
        int baseline = (int)(t.Ascender * scale);

        var result = new List<GlyphBitmap>(codepoints.Count);
        var points = codepoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = face.Data)
        fixed (int* cps = points)
            glyphs = Raylib_cs.Raylib.LoadFontData(data, face.Data.Length, rasterSize, cps, points.Length, FontType.Default);
        if (glyphs == null)
            throw new InvalidDataException($"The font {face.Name} could not be rasterised at {rasterSize} px.");
        try
        {
            for (int i = 0; i < points.Length; i++)
            {
                var g = glyphs[i];
                if (g.Value != points[i])
                    throw new InvalidDataException($"The rasteriser returned U+{g.Value:X4} where {face.Name} should give U+{points[i]:X4}.");
                int w = g.Image.Data == null ? 0 : g.Image.Width, h = g.Image.Data == null ? 0 : g.Image.Height;
                var coverage = new byte[w * h];
                if (coverage.Length > 0)
                    new ReadOnlySpan<byte>(g.Image.Data, coverage.Length).CopyTo(coverage);
                result.Add(new GlyphBitmap(points[i], w, h, coverage, g.OffsetX, g.OffsetY - baseline, g.AdvanceX));
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFontData(glyphs, points.Length);
        }
        return result;
    }
}
