namespace Vantor.ArtGen.Drawing;

/// <summary>
/// Card indices (0-9, A, J, Q, K) drawn as smooth strokes of even width, like the bold sans-serif
/// indices of printed cards. Glyphs live in a box 1 wide and 1.4 high, y down; each is a list of strokes.
/// </summary>
public static class StrokeFont
{
    private const float GlyphHeight = 1.4f;
    private const float Spacing = 0.18f;

    private static readonly Dictionary<char, (float Width, float[][] Strokes)> Glyphs = new()
    {
        ['0'] = (0.8f, [Arc(0.4f, 0.7f, 0.4f, 0.7f, 0, 360)]),
        ['1'] = (0.5f, [[0.05f, 0.3f, 0.35f, 0, 0.35f, 1.4f]]),
        ['2'] = (0.8f, [Join(Arc(0.4f, 0.4f, 0.38f, 0.4f, 200, 360), Arc(0.4f, 0.4f, 0.38f, 0.4f, 0, 40), [0.02f, 1.4f, 0.8f, 1.4f])]),
        ['3'] = (0.8f, [Arc(0.38f, 0.36f, 0.36f, 0.36f, 200, 450), Arc(0.38f, 1.02f, 0.4f, 0.38f, -90, 160)]),
        ['4'] = (0.85f, [[0.62f, 1.4f, 0.62f, 0, 0, 0.98f, 0.85f, 0.98f]]),
        ['5'] = (0.8f, [Join([0.75f, 0, 0.12f, 0, 0.06f, 0.62f], Arc(0.38f, 0.94f, 0.4f, 0.46f, -120, 150))]),
        ['6'] = (0.8f, [Join(Arc(0.42f, 0.72f, 0.38f, 0.72f, 230, 180, clockwise: false), Arc(0.4f, 0.98f, 0.38f, 0.42f, 180, 540))]),
        ['7'] = (0.8f, [[0, 0, 0.8f, 0, 0.3f, 1.4f]]),
        ['8'] = (0.8f, [Arc(0.4f, 0.34f, 0.32f, 0.34f, 0, 360), Arc(0.4f, 1.02f, 0.4f, 0.38f, 0, 360)]),
        ['9'] = (0.8f, [Join(Arc(0.4f, 0.42f, 0.38f, 0.42f, 0, 360), Arc(0.38f, 0.68f, 0.38f, 0.72f, 0, 130))]),
        ['A'] = (0.9f, [[0, 1.4f, 0.45f, 0, 0.9f, 1.4f], [0.17f, 0.9f, 0.73f, 0.9f]]),
        ['J'] = (0.7f, [Join([0.62f, 0, 0.62f, 1.05f], Arc(0.33f, 1.05f, 0.29f, 0.33f, 0, 180))]),
        ['Q'] = (0.9f, [Arc(0.45f, 0.7f, 0.45f, 0.7f, 0, 360), [0.52f, 1.0f, 0.92f, 1.45f]]),
        ['K'] = (0.85f, [[0.05f, 0, 0.05f, 1.4f], [0.82f, 0, 0.05f, 0.82f], [0.32f, 0.56f, 0.85f, 1.4f]]),
    };

    /// <summary>The width in pixels of <paramref name="text"/> at <paramref name="height"/> pixels per line.</summary>
    public static float Measure(string text, float height)
    {
        float units = 0;
        foreach (var c in text)
            units += Glyph(c).Width + Spacing;
        return text.Length == 0 ? 0 : (units - Spacing) * height / GlyphHeight;
    }

    /// <summary>The text, <paramref name="height"/> pixels high with strokes <paramref name="weight"/> wide, centred on (cx, cy); optionally upside down.</summary>
    /// <exception cref="ArgumentException">A character has no glyph.</exception>
    public static Shape Text(string text, float cx, float cy, float height, float weight, bool upsideDown = false)
    {
        float scale = height / GlyphHeight;
        float left = cx - Measure(text, height) / 2, top = cy - height / 2;
        var strokes = new List<Shape>();
        foreach (var c in text)
        {
            var (width, lines) = Glyph(c);
            foreach (var line in lines)
                for (int i = 0; i + 3 < line.Length; i += 2)
                {
                    float ax = left + line[i] * scale, ay = top + line[i + 1] * scale;
                    float bx = left + line[i + 2] * scale, by = top + line[i + 3] * scale;
                    if (ax == bx && ay == by)
                        continue;                       // where two parts of a stroke meet
                    if (upsideDown)
                        (ax, ay, bx, by) = (2 * cx - ax, 2 * cy - ay, 2 * cx - bx, 2 * cy - by);
                    strokes.Add(Shapes.Segment(ax, ay, bx, by, weight));
                }
            left += (width + Spacing) * scale;
        }
        return Shapes.Union([.. strokes]);
    }

    private static (float Width, float[][] Strokes) Glyph(char c) =>
        Glyphs.TryGetValue(c, out var glyph) ? glyph : throw new ArgumentException($"The stroke font has no glyph for '{c}'; it draws 0-9, A, J, Q and K.", nameof(c));

    /// <summary>Points along an elliptic arc from angle <paramref name="from"/> to <paramref name="to"/> (degrees, 0 to the right, y down so angles turn clockwise on the page).</summary>
    private static float[] Arc(float cx, float cy, float rx, float ry, float from, float to, bool clockwise = true)
    {
        const int StepsPerTurn = 48;
        float sweep = clockwise ? to - from : -(((from - to) % 360 + 360) % 360);
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 360 * StepsPerTurn));
        var points = new float[(steps + 1) * 2];
        for (int i = 0; i <= steps; i++)
        {
            float a = (from + sweep * i / steps) * MathF.PI / 180;
            points[2 * i] = cx + rx * MathF.Cos(a);
            points[2 * i + 1] = cy + ry * MathF.Sin(a);
        }
        return points;
    }

    private static float[] Join(params float[][] parts) => [.. parts.SelectMany(p => p)];
}
