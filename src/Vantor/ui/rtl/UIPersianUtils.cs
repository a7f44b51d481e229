using System.Text;
using System.Text.RegularExpressions;

namespace Vantor;

/// <summary>
/// Converts Arabic and Persian text for labels, which draw code points in the order given: the
/// result holds the joined letter forms in visual order. Positions and lengths count UTF-16 code units.
/// </summary>
public static partial class UIPersianUtils
{
    /// <summary>Ends a converted text so that converting it again leaves it as it is (zero width space).</summary>
    private const char AutoMark = '\u200B';

    private const char AlefHamzaAboveIsolated = '\uFE83', AlefMadda = '\u0622';

    /// <summary>Whether any code unit is in the Arabic block (U+0600..U+06FF).</summary>
    public static bool ContainsArabic(string? text)
    {
        if (text is null)
            return false;
        foreach (char c in text)
        {
            if (IsArabicBlock(c))
                return true;
        }
        return false;
    }

    /// <summary>Whether any code unit is in the Arabic block or in Arabic presentation forms B (U+FE70..U+FEFF).</summary>
    public static bool IsRTL(string? text)
    {
        if (text is null)
            return false;
        foreach (char c in text)
        {
            if (IsArabicBlock(c) || c is >= '\uFE70' and <= '\uFEFF')
                return true;
        }
        return false;
    }

    /// <summary>The display form of <paramref name="text"/>, diacritics kept, digits as they are.</summary>
    public static string ToALBPersian(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        return ArabicTextShaper.Shape(text).Replace(AlefHamzaAboveIsolated, AlefMadda);
    }

    /// <summary>
    /// The display form followed by a zero width space; a text that already ends with the mark is
    /// returned unchanged, so converting twice is harmless.
    /// </summary>
    public static string ToALBPersianAutoMark(string? text)
    {
        text ??= "";
        if (text.EndsWith(AutoMark))
            return text;
        return ToALBPersian(text) + AutoMark;
    }

    /// <summary>
    /// The display form of a text holding tags in angle brackets: the text between the tags is
    /// converted as one, and each tag is put back so that it still encloses its converted run (positions
    /// are counted from the end of the converted text, in converted lengths).
    /// Empty text and plain ASCII text (letters, digits, space to underscore, '?') come back unchanged.
    /// </summary>
    public static string ToALBPersianWithMeta(string? text)
    {
        if (string.IsNullOrEmpty(text) || PlainAscii().IsMatch(text))
            return text ?? "";
        var pieces = TagBoundaries().Split(text);
        var converted = new StringBuilder(ToALBPersian(string.Concat(pieces.Where(p => !p.Contains('<')))));
        var startTags = pieces.Where(IsStartTag).ToList();
        var endTags = pieces.Where(IsEndTag).Reverse().ToList();
        int startsSeen = 0, endsSeen = 0, placed = 0;
        foreach (var piece in pieces)
        {
            string inserted;
            if (IsEndTag(piece))
                inserted = Partner(startTags, ++endsSeen);
            else if (piece.Contains('<'))
                inserted = Partner(endTags, ++startsSeen);
            else
            {
                // Counted as converted: ligatures and line breaks change the length.
                placed += ToALBPersian(piece).Length;
                continue;
            }
            converted.Insert(Math.Max(0, converted.Length - placed), inserted);
            placed += inserted.Length;
        }
        return converted.ToString();
    }

    /// <summary>
    /// Empty text for none; otherwise the display form, keeping angle-bracket tags in place when
    /// <paramref name="isBBCode"/> is true. What labels and the text table show.
    /// </summary>
    internal static string ToDisplayForm(string? text, bool isBBCode)
    {
        if (text is null)
            return "";
        return isBBCode ? ToALBPersianWithMeta(text) : ToALBPersian(text);
    }

    private static bool IsArabicBlock(char c) => c is >= '\u0600' and <= '\u06FF';

    private static bool IsEndTag(string piece) => piece.Contains("</", StringComparison.Ordinal);

    private static bool IsStartTag(string piece) => piece.Contains('<') && !IsEndTag(piece);

    /// <summary>The n-th tag of the list (1-based), or empty text when there are fewer.</summary>
    private static string Partner(List<string> tags, int n) => n <= tags.Count ? tags[n - 1] : "";

    // " -_" is a range: space to underscore.
    [GeneratedRegex("^[a-zA-Z0-9. -_?]*$")]
    private static partial Regex PlainAscii();

    [GeneratedRegex("(?=<)|(?<=>)")]
    private static partial Regex TagBoundaries();
}
