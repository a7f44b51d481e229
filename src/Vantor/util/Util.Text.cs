namespace Vantor;

public static partial class Util
{
    /// <summary>Whether any code unit is in U+0600..U+06FF or U+FE70..U+FEFF.</summary>
    public static bool IsRTL(string? text) => UIPersianUtils.IsRTL(text);

    /// <summary>The right-to-left display form of <paramref name="text"/>.</summary>
    public static string ToALBPersian(string? text) => UIPersianUtils.ToALBPersian(text);

    /// <summary>The right-to-left display form of a text holding tags in angle brackets, the tags kept in place.</summary>
    public static string ToALBPersianWithMeta(string? text) => UIPersianUtils.ToALBPersianWithMeta(text);

    /// <summary>Whether <paramref name="c"/> is a CJK unified ideograph of U+4E00..U+9FA5.</summary>
    public static bool IsChineseChar(char c) => c is >= '\u4E00' and <= '\u9FA5';

    /// <summary>Whether <paramref name="str"/> is not empty and holds only characters that pass <see cref="IsChineseChar"/>.</summary>
    public static bool IsChineseString(string str) => str.Length > 0 && str.All(IsChineseChar);

    /// <summary>0 when the text holds an ASCII digit or letter or an Arabic-script code unit; 1 otherwise (also for the empty text).</summary>
    public static int CheckIsNickName(string text) =>
        text.Any(c => char.IsAsciiLetterOrDigit(c) || c is >= '\u0600' and <= '\u06FF' or >= '\uFE70' and <= '\uFEFF') ? 0 : 1;
}
