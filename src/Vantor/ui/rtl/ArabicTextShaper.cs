using System.Text;

namespace Vantor;

/// <summary>
/// Turns Arabic and Persian text into its display form: each line in visual (right-to-left) order,
/// letters replaced by their joined presentation forms, lam-alef ligatures, paired brackets mirrored,
/// diacritics kept and digits left as they are. GNU FriBidi does the work, one call per line with a
/// right-to-left base direction; the fixes below bring its output to the forms the labels expect.
/// </summary>
internal static unsafe class ArabicTextShaper
{
    private const uint AlefMaksura = 0x0649, FarsiYeh = 0x06CC;
    private const uint Hamza = 0x0621, HamzaIsolated = 0xFE80;
    private const uint LigatureFiller = 0xFEFF;

    /// <summary>The display form of <paramref name="text"/>; lines end with the platform's line break.</summary>
    public static string Shape(string text)
    {
        var output = new StringBuilder(text.Length);
        int lineStart = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\n' && c != '\r')
                continue;
            ShapeLine(text.AsSpan(lineStart, i - lineStart), output);
            output.Append(Environment.NewLine);
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
                i++;
            lineStart = i + 1;
        }
        ShapeLine(text.AsSpan(lineStart), output);
        return output.ToString();
    }

    private static void ShapeLine(ReadOnlySpan<char> line, StringBuilder output)
    {
        if (line.IsEmpty)
            return;
        var logical = ToCodePoints(line);
        int length = logical.Length;
        var bidiTypes = new uint[length];
        var bracketTypes = new uint[length];
        var levels = new sbyte[length];
        var arabicProps = new byte[length];
        var visual = (uint[])logical.Clone();
        var fribidi = FriBidi.Library;
        fixed (uint* str = logical, types = bidiTypes, brackets = bracketTypes, vis = visual)
        fixed (sbyte* lev = levels)
        fixed (byte* props = arabicProps)
        {
            uint baseDirection = FriBidi.ParagraphRtl;
            fribidi.GetBidiTypes(str, length, types);
            fribidi.GetBracketTypes(str, length, types, brackets);
            if (fribidi.GetParEmbeddingLevels(types, brackets, length, &baseDirection, lev) == 0)
                throw new OutOfMemoryException("FriBidi could not resolve the embedding levels of a line (out of memory).");
            fribidi.GetJoiningTypes(str, length, props);
            fribidi.JoinArabic(types, length, lev, props);
            fribidi.Shape(FriBidi.DefaultArabicFlags, lev, length, props, vis);
            if (fribidi.ReorderLine(FriBidi.DefaultArabicFlags, types, length, 0, baseDirection, lev, vis, null) == 0)
                throw new OutOfMemoryException("FriBidi could not reorder a line (out of memory).");
        }
        AppendDisplayForms(visual, output);
    }

    /// <summary>The line's code points; alef maksura becomes Farsi yeh so that it takes the same joined forms.</summary>
    private static uint[] ToCodePoints(ReadOnlySpan<char> line)
    {
        var points = new List<uint>(line.Length);
        for (int i = 0; i < line.Length; i++)
        {
            uint point = line[i];
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1]))
                point = (uint)char.ConvertToUtf32(line[i], line[++i]);
            points.Add(point == AlefMaksura ? FarsiYeh : point);
        }
        return [.. points];
    }

    /// <summary>Appends the shaped code points without the fillers left after ligatures, with lone hamza in its isolated form.</summary>
    private static void AppendDisplayForms(uint[] visual, StringBuilder output)
    {
        foreach (uint point in visual)
        {
            if (point == LigatureFiller)
                continue;
            if (point == Hamza)
                output.Append((char)HamzaIsolated);
            else if (point >= 0x10000)
                output.Append(char.ConvertFromUtf32((int)point));
            else
                output.Append((char)point);
        }
    }
}
