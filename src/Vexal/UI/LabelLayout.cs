/*
 * Breaks label text into lines once and keeps the result for drawing. Build splits the text at
 * newlines and hands each paragraph to Wrap, which measures it unit by unit through a TextFace and
 * appends Line records that point into Text. LineText and Runs later cut strings out by those
 * records. Measuring is in pixels and the stored sizes in UI units, so Build divides by the pixel
 * scale.
 */
using System.Text;

namespace Vexal.UI;

/// <summary>A label's text broken into lines at a size, in UI units.</summary>
internal sealed class LabelLayout
{
    public readonly record struct Line(int Start, int Length, float Width);

    public required string Text { get; init; }
    public required Color?[] Colors { get; init; }
    public required List<Line> Lines { get; init; }
    public required float FontSize { get; init; }
    public required float LineHeight { get; init; }
    public required float Ascent { get; init; }

    /// <summary>
    /// Filled per index on demand; a string once made is not rebuilt, so the Line at that index
    /// must keep its range.
    /// </summary>
    private string[]? _lineTexts;

    /// <summary>True when some of the text has a markup colour.</summary>
    public bool HasColors => _hasColors ??= Array.Exists(Colors, c => c is not null);

    private bool? _hasColors;

    /// <summary>The text of line <paramref name="index"/>, kept for the next frames.</summary>
    public string LineText(int index)
    {
        _lineTexts ??= new string[Lines.Count];
        if (_lineTexts.Length != Lines.Count)
            Array.Resize(ref _lineTexts, Lines.Count);
        var line = Lines[index];
        return _lineTexts[index] ??= Text.Substring(line.Start, line.Length);
    }

    public float Width => Lines.Count == 0 ? 0 : Lines.Max(l => l.Width);

    /// <summary>
    /// LineHeight already holds the spacing, so the last line's spacing counts too: 3 lines of 20 +
    /// 4 units give 72.
    /// </summary>
    public float Height => Lines.Count == 0 ? 0 : LineHeight * Lines.Count;

    /// <summary>
    /// Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> (at spaces, or
    /// between wide characters, or anywhere in a word too long for a line), measuring with
    /// <paramref name="face"/> at <paramref name="pixelScale"/> pixels per unit.
    /// </summary>
    public static LabelLayout Build(string text, Color?[] colors, float fontSize, float spacingY, float maxWidth, TextFace face, float pixelScale)
    {
        float px = MathF.Max(1, fontSize * pixelScale);
        var metrics = face.Metrics(px);
        var lines = new List<Line>();
        int lineStart = 0;
        // The test is <= so that empty text, or text ending in a newline, still gives a last,
        // empty line: "a\n" gives (0, 1) and (2, 0).
        while (lineStart <= text.Length)
        {
            int end = text.IndexOf('\n', lineStart);
            if (end < 0)
                end = text.Length;
            Wrap(text, lineStart, end, maxWidth, lines, unit => face.Width(unit, px) / pixelScale);
            if (end >= text.Length)
                break;
            lineStart = end + 1;
        }
        return new LabelLayout
        {
            Text = text,
            Colors = colors,
            Lines = lines,
            FontSize = fontSize,
            LineHeight = metrics.LineHeight / pixelScale + spacingY,
            Ascent = metrics.Ascent / pixelScale,
        };
    }

    private static void Wrap(string text, int start, int end, float maxWidth, List<Line> lines, Func<string, float> width)
    {
        // For "ab cd" at 1 unit per character and maxWidth 4, the 'd' would reach 5, so the line
        // is cut at the space, (0, 2) with width 2, and "cd" follows as (3, 2).
        int lineStart = start, lastBreak = -1;
        float pen = 0, widthAtBreak = 0;
        for (int i = start; i < end;)
        {
            int unitLength = char.IsSurrogatePair(text, i) && i + 1 < end ? 2 : 1;
            string unit = text.Substring(i, unitLength);
            float advance = width(unit);
            bool space = text[i] == ' ';
            bool wide = IsWide(text, i);
            if (wide && i > lineStart)
            {
                lastBreak = i;
                widthAtBreak = pen;
            }
            // A space never forces a break, so trailing spaces may pass maxWidth. The test i >
            // lineStart lets a line take at least one unit; without it, a unit wider than maxWidth
            // would loop forever.
            if (!space && pen + advance > maxWidth && i > lineStart)
            {
                int cut = lastBreak > lineStart ? lastBreak : i;
                float cutWidth = lastBreak > lineStart ? widthAtBreak : pen;
                lines.Add(new Line(lineStart, cut - lineStart, cutWidth));
                int next = cut;
                while (next < end && text[next] == ' ')
                    next++;
                lineStart = next;
                lastBreak = -1;
                // The units between the break and i move to the new line, so their width is summed
                // again; i stays put and is tested against the new line.
                pen = Measure(text, lineStart, i, width);
                continue;
            }
            pen += advance;
            if (space)
            {
                lastBreak = i;
                widthAtBreak = pen - advance;
            }
            i += unitLength;
        }
        lines.Add(new Line(lineStart, end - lineStart, pen));
    }

    private static float Measure(string text, int start, int end, Func<string, float> width)
    {
        float total = 0;
        for (int i = start; i < end; i++)
            total += width(text[i].ToString());
        return total;
    }

    private static bool IsWide(string text, int i)
    {
        // Surrogate pairs are joined first, as a single char cannot reach 0x20000.
        int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text, i) : text[i];
        return cp is >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFF60 or >= 0x20000;
    }

    /// <summary>The runs of one line that share a colour.</summary>
    public IEnumerable<(string Text, Color? Color)> Runs(Line line)
    {
        var run = new StringBuilder();
        Color? current = null;
        for (int i = line.Start; i < line.Start + line.Length; i++)
        {
            var c = i < Colors.Length ? Colors[i] : null;
            // The length check stops an empty run from coming out before the first character.
            if (run.Length > 0 && c != current)
            {
                yield return (run.ToString(), current);
                run.Clear();
            }
            current = c;
            run.Append(Text[i]);
        }
        if (run.Length > 0)
            yield return (run.ToString(), current);
    }
}
