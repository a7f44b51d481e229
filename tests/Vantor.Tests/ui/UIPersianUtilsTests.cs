using static Vantor.Tests.ui.CodeUnits;

namespace Vantor.Tests.ui;

public sealed class UIPersianUtilsTests
{
    [Theory]
    // Arabic words: initial, medial and final forms, in visual order.
    [InlineData("\u0628\u064A\u062A", "FE96 FEF4 FE91")] // bayt
    [InlineData("\u0643\u062A\u0627\u0628", "FE8F FE8E FE98 FEDB")] // kitab: alef does not join to the left
    [InlineData("\u0628", "FE8F")]
    [InlineData("\u0628\u064E", "FE8F 064E")] // diacritic kept on its letter
    // Persian letters, isolated and joined.
    [InlineData("\u067E", "FB56")]
    [InlineData("\u0686", "FB7A")]
    [InlineData("\u0698", "FB8A")]
    [InlineData("\u06A9", "FB8E")]
    [InlineData("\u06AF", "FB92")]
    [InlineData("\u06CC", "FBFC")]
    [InlineData("\u067E\u0686\u0698\u06A9\u06AF\u06CC", "FBFD FB95 FB90 FB8B FB7D FB58")]
    // Lam-alef ligatures, isolated and final, without the filler the shaper leaves.
    [InlineData("\u0644\u0627", "FEFB")]
    [InlineData("\u0644\u0623", "FEF7")]
    [InlineData("\u0644\u0625", "FEF9")]
    [InlineData("\u0644\u0622", "FEF5")]
    [InlineData("\u0628\u0644\u0627", "FEFC FE91")]
    [InlineData("\u0628\u0644\u0623", "FEF8 FE91")]
    [InlineData("\u0628\u0644\u0625", "FEFA FE91")]
    [InlineData("\u0628\u0644\u0622", "FEF6 FE91")]
    [InlineData("\u0633\u0644\u0627\u0645", "FEE1 FEFC FEB3")] // salam
    // Alef maksura takes the Farsi yeh forms.
    [InlineData("\u0649", "FBFC")]
    [InlineData("\u0639\u0644\u0649", "FBFD FEE0 FECB")]
    // Hamza on its own, and the isolated alef with hamza above shown as alef with madda.
    [InlineData("\u0621", "FE80")]
    [InlineData("\u0628\u0621", "FE80 FE8F")]
    [InlineData("\u0621\u0627", "FE8D FE80")]
    [InlineData("\u0623", "0622")]
    [InlineData("\u0625", "FE87")]
    // Mirrored brackets, Latin and digits (digits stay European).
    [InlineData("(\u0628", "FE8F 0029")]
    [InlineData("[\u0628", "FE8F 005D")]
    [InlineData("<\u0628", "FE8F 003E")]
    [InlineData("\u0628 12", "0031 0032 0020 FE8F")]
    [InlineData("\u0633\u0644\u0627\u0645 123 abc", "0061 0062 0063 0020 0031 0032 0033 0020 FEE1 FEFC FEB3")]
    // Each line on its own, in order, joined with the platform's line break.
    [InlineData("\u0628\r\n\u062A\n\u062B", "FE8F NL FE95 NL FE99")]
    [InlineData("\u0628\u064A\n\n\u062A", "FEF2 FE91 NL NL FE95")]
    [InlineData("", "")]
    public void ToALBPersian_gives_the_joined_forms_in_visual_order(string text, string expected)
    {
        Assert.Equal(expected, Hex(UIPersianUtils.ToALBPersian(text)));
    }

    [Fact]
    public void ToALBPersianAutoMark_converts_once_however_often_it_is_applied()
    {
        const string salam = "\u0633\u0644\u0627\u0645";
        var once = UIPersianUtils.ToALBPersianAutoMark(salam);
        Assert.Equal("FEE1 FEFC FEB3 200B", Hex(once));
        Assert.Equal(once, UIPersianUtils.ToALBPersianAutoMark(once));
        // Without the mark a second conversion reverses the text again.
        Assert.NotEqual(UIPersianUtils.ToALBPersian(salam), UIPersianUtils.ToALBPersian(UIPersianUtils.ToALBPersian(salam)));
        Assert.Equal("0628 200B", Hex(UIPersianUtils.ToALBPersianAutoMark("\u0628\u200B")));
    }

    [Theory]
    [InlineData("abc 123", false, false)]
    [InlineData("a\u0628", true, true)]
    [InlineData("\u0600", true, true)]
    [InlineData("\u06FF", true, true)]
    [InlineData("\u05FF\u0700", false, false)]
    [InlineData("\uFEE1\uFEFC\uFEB3", false, true)]
    [InlineData("\uFE70", false, true)]
    [InlineData("\uFEFF", false, true)]
    [InlineData("\uFE6F\uFF00\uFB56", false, false)]
    [InlineData(null, false, false)]
    public void ContainsArabic_and_IsRTL_test_their_code_ranges(string? text, bool containsArabic, bool isRtl)
    {
        Assert.Equal(containsArabic, UIPersianUtils.ContainsArabic(text));
        Assert.Equal(isRtl, UIPersianUtils.IsRTL(text));
    }

    [Theory]
    [InlineData("Hello", "0048 0065 006C 006C 006F")]
    [InlineData("Hello~", "007E 0048 0065 006C 006C 006F")] // not plain ASCII: shaped right to left
    [InlineData("<b>OK</b> 1?", "003C 0062 003E 004F 004B 003C 002F 0062 003E 0020 0031 003F")] // tags are in the plain range
    [InlineData("", "")]
    // One pair around the first word: the second word's run, then the pair around the first word's run.
    [InlineData("<b>\u0633\u0644\u0627\u0645</b> \u0639\u0644\u064A",
        "FEF2 FEE0 FECB 0020 003C 0062 003E FEE1 FEFC FEB3 003C 002F 0062 003E")]
    [InlineData("<color=red>\u0628\u0627</color>",
        "003C 0063 006F 006C 006F 0072 003D 0072 0065 0064 003E FE8E FE91 003C 002F 0063 006F 006C 006F 0072 003E")]
    // Ligatures inside the pair shorten its run; the start tag still lands right before it.
    [InlineData("<b>\u0644\u0627 \u0644\u0627</b> \u0628",
        "FE8F 0020 003C 0062 003E FEFB 0020 FEFB 003C 002F 0062 003E")]
    // Nested pairs: start tags in the order of the end tags.
    [InlineData("<a><b>\u0628\u0627</b></a>", "003C 0062 003E 003C 0061 003E FE8E FE91 003C 002F 0062 003E 003C 002F 0061 003E")]
    // A start tag without an end tag has no partner to place.
    [InlineData("<br>\u0628", "FE8F")]
    public void ToALBPersianWithMeta_keeps_tags_around_their_converted_runs(string text, string expected)
    {
        Assert.Equal(expected, Hex(UIPersianUtils.ToALBPersianWithMeta(text)));
    }

    [Fact]
    public void A_missing_shaper_library_names_the_package_to_install()
    {
        var error = Assert.Throws<DllNotFoundException>(() => FriBidi.Open("libfribidi-absent.so.0"));
        Assert.Contains("libfribidi-absent.so.0", error.Message);
        Assert.Contains("apt-get install libfribidi0", error.Message);
    }
}
