using System.Globalization;
using System.Text;

namespace Vexal.UI;

/// <summary>
/// Reads a label's markup: "[RRGGBB]" or "[RRGGBBAA]" starts a colour, "[-]" goes back to the one
/// before; style tags ([b], [i], [u], [s], [sub], [sup], [c], [url=...] and their closing forms) are
/// taken out. Any other bracketed text stays as it is.
/// </summary>
internal static class LabelMarkup
{
    private static readonly string[] s_styleTags = ["b", "i", "u", "s", "sub", "sup", "c"];

    /// <summary>The visible text, and for each of its UTF-16 units the colour it has (null: the label's own).</summary>
    public static (string Text, Color?[] Colors) Parse(string text, bool markup)
    {
        if (!markup || text.IndexOf('[') < 0)
            return (text, new Color?[text.Length]);
        var visible = new StringBuilder(text.Length);
        var colors = new List<Color?>(text.Length);
        var stack = new Stack<Color>();
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '[' && TryTag(text, i, stack, out int length))
            {
                i += length - 1;
                continue;
            }
            visible.Append(text[i]);
            colors.Add(stack.Count > 0 ? stack.Peek() : null);
        }
        return (visible.ToString(), colors.ToArray());
    }

    /// <summary>Strips the markup, leaving the visible text.</summary>
    public static string Strip(string text) => Parse(text, markup: true).Text;

    private static bool TryTag(string text, int at, Stack<Color> stack, out int length)
    {
        length = 0;
        int close = text.IndexOf(']', at + 1);
        if (close < 0)
            return false;
        var tag = text.AsSpan(at + 1, close - at - 1);
        length = close - at + 1;
        if (tag is "-")
        {
            if (stack.Count > 0)
                stack.Pop();
            return true;
        }
        if ((tag.Length is 6 or 8) && uint.TryParse(tag, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _)
            && Color.TryParseHtml(tag.ToString(), out var color))
        {
            stack.Push(color);
            return true;
        }
        var name = tag.StartsWith("/") ? tag[1..] : tag;
        foreach (var style in s_styleTags)
        {
            if (name.SequenceEqual(style))
                return true;
        }
        if (name.StartsWith("url=") || name is "url")
            return true;
        return false;
    }
}
