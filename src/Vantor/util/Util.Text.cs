namespace Vantor;

public static partial class Util
{
    /// <summary>Whether any code unit is in U+0600..U+06FF or U+FE70..U+FEFF.</summary>
    public static bool IsRTL(string? text) => UIPersianUtils.IsRTL(text);

    /// <summary>The right-to-left display form of <paramref name="text"/>.</summary>
    public static string ToALBPersian(string? text) => UIPersianUtils.ToALBPersian(text);

    /// <summary>The right-to-left display form of a text holding tags in angle brackets, the tags kept in place.</summary>
    public static string ToALBPersianWithMeta(string? text) => UIPersianUtils.ToALBPersianWithMeta(text);
}
