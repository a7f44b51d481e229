using System.Text;

namespace Vantor;

public static partial class Util
{
    private const int GB2312CodePage = 20936;

    private static readonly Lazy<Encoding> s_gb2312 = new(() =>
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        return Encoding.GetEncoding(GB2312CodePage);
    });

    /// <summary>
    /// <paramref name="str"/> cut to a display width of <paramref name="length"/> (at least 3), widths being GB2312 byte
    /// counts (Chinese 2, ASCII 1, anything outside GB2312 1): the text itself when it fits, else the longest
    /// start that fits in 3 less, followed by "...".
    /// </summary>
    public static string GetCnEnSubString(string str, int length)
    {
        int budget = Math.Max(length, 3);
        int k = budget / 2;
        if (k > str.Length)
            return str;
        while (true)
        {
            int width = Gb2312Width(str, k);
            if (width > budget)
                break;
            k += budget - width > 1 ? (budget - width) / 2 : 1;
            if (k > str.Length)
                return str;
        }
        while (Gb2312Width(str, k) > budget - 3)
            k--;
        return str[..k] + "...";
    }

    /// <summary>The GB2312 width of the first <paramref name="count"/> code units of <paramref name="text"/>.</summary>
    private static int Gb2312Width(string text, int count) => s_gb2312.Value.GetByteCount(text.AsSpan(0, count));
}
