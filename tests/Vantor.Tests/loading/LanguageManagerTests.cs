/*
 * Checks the text table of ZelmorLanguageManager, the saved language choice and the conversion of
 * labels for right-to-left display. The built-in texts are present as soon as the manager exists,
 * and adding, reading and removing then work on that table by key. Problems with keys are logged
 * as errors and not thrown, so the tests read the log beside the returned text.
 */
using Vexal;
using Vexal.UI;

namespace Vantor.Tests.loading;

public sealed class LanguageManagerTests : ShellTest
{
    private static ZelmorLanguageManager Language => ZelmorLanguageManager.Instance!;

    [Fact]
    public void Creation_adds_the_built_in_texts_and_the_Arabic_one_is_shown_whatever_the_choice()
    {
        var language = Language;
        Assert.Equal(5, language.LanguageIndex);
        // Chooses another index first, to show that the lookups below still return the Arabic
        // text.
        language.LanguageIndex = 1;

        Assert.Equal("فشل في تحميل ملف التكوين،  يرجي إعادة المحاولة", language.GetLanguageByKey("LoadConfigFail"));
        Assert.Equal("فشل في الحصول على بيانات واجهة الموقع،يرجي إعادة المحاولة", language.GetLanguageByKey("WebInterfaceDataError"));
        Assert.Equal(
            ["WebInterfaceError", "WebInterfaceDataError", "LoadConfigFail", "ExtractZipNoCost", "FistDownloadHallFail", "NetworkError", "UpdateAPPVersion", "ButtonConfirm", "ButtonCancel", "HallStartFail", "GameStartFail", "ServerUnreachable", "ButtonRetry", "ButtonQuit"],
            BuiltInTexts.All.Select(t => t.Key));
        Assert.All(BuiltInTexts.All, t => Assert.Equal(t.Arabic, language.GetLanguageByKey(t.Key)));
        Assert.Empty(LogOf(LogType.Error));
    }

    [Fact]
    public void A_saved_choice_is_kept_for_the_run_and_every_creation_starts_in_Arabic_again()
    {
        Language.LanguageIndex = 3;
        Assert.Equal(3, PlayerPrefs.GetInt(ZelmorLanguageManager.Key_Language));

        // A second component plays the part of a new run: creating it replaces the saved 3 with 5.
        var restarted = new Scenode("Restarted").AddComponent<ZelmorLanguageManager>();

        Assert.Equal(5, restarted.LanguageIndex);
        // Reading by the literal key fixes the name under which the choice is stored.
        Assert.Equal(5, PlayerPrefs.GetInt("Key_QVR_Language"));
    }

    [Fact]
    public void Duplicate_and_missing_keys_are_logged_and_change_nothing()
    {
        var language = Language;
        // The key exists among the built-in texts, so this call logs an error and the earlier text
        // stays.
        language.AddLanguage("NetworkError", "x", "y");
        Assert.Contains("Language Key 已存在 NetworkError", LogOf(LogType.Error));
        Assert.Equal("الشبكة غير طبيعية، هل تريد إعادة المحاولة؟", language.GetLanguageByKey("NetworkError"));

        Assert.Equal("", language.GetLanguageByKey("NeverAdded"));
        Assert.Contains("Language Key 不存在 NeverAdded", LogOf(LogType.Error));

        // One text is enough and is then returned; a key added with no texts reads as empty, the
        // same result as a missing key.
        language.AddLanguage("ScriptText", "only one");
        Assert.Equal("only one", language.GetLanguageByKey("ScriptText"));
        language.AddLanguage("Empty");
        Assert.Equal("", language.GetLanguageByKey("Empty"));

        language.RemoveLanguage("ScriptText");
        // After removal the key counts as missing again: empty text plus a logged error.
        Assert.Equal("", language.GetLanguageByKey("ScriptText"));
        Assert.Contains("Language Key 不存在 ScriptText", LogOf(LogType.Error));
    }

    [Theory]
    [InlineData("تأكيد", false)]
    [InlineData("[ff0000]تأكيد[-] OK", true)]
    [InlineData("<b>تأكيد</b>", true)]
    [InlineData("Hello 12", true)]
    [InlineData("ﺪﻴﻛﺄﺗ", false)]
    public void Labels_with_right_to_left_text_are_converted_for_display(string text, bool markup)
    {
        var label = new Scenode("Label").AddComponent<UILabel>();
        label.supportEncoding = markup;
        label.Text = text;

        Language.SetLabelToArabic(label);

        // The expectation uses the same helpers as the product, so this tests which conversion is
        // chosen, not the resulting characters. Text that Util.IsRTL rejects stays unchanged;
        // otherwise the markup setting of the label picks the variant that respects tags.
        var expected = !Util.IsRTL(text) ? text : markup ? UIPersianUtils.ToALBPersianWithMeta(text) : UIPersianUtils.ToALBPersian(text);
        Assert.Equal(expected, label.Text);
        // A null label must be accepted without an exception.
        Language.SetLabelToArabic(null);
    }
}
