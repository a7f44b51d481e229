/*
 * Turns text into a single distance shape that Canvas.Fill can paint. Text looks up each
 * character's rows, adds a rounded square for each '#', and unites the squares. Measure gives the
 * width that Text uses to centre the line, so both must agree on the advance of one glyph width
 * plus one blank column.
 */
namespace Vantor.ArtGen.Drawing;

/// <summary>Card ranks drawn from 5×7 pixel glyphs, each pixel a slightly rounded square.</summary>
public static class PixelFont
{
    public const int GlyphWidth = 5;
    public const int GlyphHeight = 7;

    /// <summary>
    /// Text indexes these rows by GlyphHeight and GlyphWidth, so a new glyph needs seven strings of
    /// five characters; only '#' is drawn.
    /// </summary>
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['0'] = [".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###."],
        ['1'] = ["..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['2'] = [".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####"],
        ['3'] = ["####.", "....#", "....#", ".###.", "....#", "....#", "####."],
        ['4'] = ["...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#."],
        ['5'] = ["#####", "#....", "####.", "....#", "....#", "#...#", ".###."],
        ['6'] = [".###.", "#....", "#....", "####.", "#...#", "#...#", ".###."],
        ['7'] = ["#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..."],
        ['8'] = [".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###."],
        ['9'] = [".###.", "#...#", "#...#", ".####", "....#", "....#", ".###."],
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['J'] = ["..###", "...#.", "...#.", "...#.", "...#.", "#..#.", ".##.."],
        ['Q'] = [".###.", "#...#", "#...#", "#...#", "#.#.#", "#..#.", ".##.#"],
        ['K'] = ["#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#"],
    };

    /// <summary>The width in pixels of <paramref name="text"/> at <paramref name="cell"/> pixels per glyph pixel.</summary>
    public static float Measure(string text, float cell) => text.Length == 0 ? 0 : (text.Length * (GlyphWidth + 1) - 1) * cell;

    /// <summary>The text as a shape centred on (cx, cy), optionally upside down (for the lower card corner).</summary>
    /// <exception cref="ArgumentException">A character has no glyph.</exception>
    public static Shape Text(string text, float cx, float cy, float cell, bool upsideDown = false)
    {
        var blocks = new List<Shape>();
        float left = cx - Measure(text, cell) / 2, top = cy - GlyphHeight * cell / 2;
        for (int i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(text[i], out var rows))
                throw new ArgumentException($"The pixel font has no glyph for '{text[i]}'; it draws 0-9, A, J, Q and K.", nameof(text));
            // For "10" at cell 2 the width is (2 * 6 - 1) * 2 = 22, so the glyphs start at cx - 11
            // and cx + 1.
            float glyphLeft = left + i * (GlyphWidth + 1) * cell;
            for (int row = 0; row < GlyphHeight; row++)
                for (int col = 0; col < GlyphWidth; col++)
                {
                    if (rows[row][col] != '#')
                        continue;
                    float x = glyphLeft + (col + 0.5f) * cell, y = top + (row + 0.5f) * cell;
                    // Mirroring both axes through the centre is a half turn, which reverses the
                    // character order too, so the text reads correctly once the card is turned
                    // round. The squares are symmetric, so moving their centres is enough.
                    if (upsideDown)
                        (x, y) = (2 * cx - x, 2 * cy - y);
                    // The extra 0.9 makes neighbouring squares overlap. If they only touched, the
                    // distance on the shared edge would be 0 and Fill would leave a half-covered
                    // seam; now it is -0.45 there, or 0.95 coverage.
                    blocks.Add(Shapes.RoundedRect(x, y, cell + 0.9f, cell + 0.9f, cell * 0.15f));
                }
        }
        // Empty text gives a union of nothing, whose distance is float.MaxValue everywhere, so
        // Fill paints nothing.
        return Shapes.Union([.. blocks]);
    }
}
