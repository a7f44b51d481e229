/*
 * Puts a converter beside a UILabel and checks when the label's text is replaced by its joined,
 * visually ordered form. Conversion can happen at creation, through SetText, or in the frame check
 * when isUpdateCheck is on. The three share previousText, the last converted text, which keeps
 * text from being converted twice.
 */
using Vexal;
using Vexal.UI;
using static Vantor.Tests.ui.CodeUnits;

namespace Vantor.Tests.ui;

public sealed class RTLLabelConverterTests : ShellTest
{
    /// <summary>
    /// The raw letters in reading order, and the code units expected on the label: joined forms in
    /// reverse order.
    /// </summary>
    private const string Bayt = "\u0628\u064A\u062A", BaytShown = "FE96 FEF4 FE91";

    /// <summary>A label holding <paramref name="text"/> with the converter added; <paramref name="configure"/> runs before it is created.</summary>
    private static (UILabel Label, T Converter) LabelWith<T>(string text, Action<UILabel, T>? configure = null) where T : RTLLabelConverter, new()
    {
        var node = new Scenode("Label");
        // While the node is inactive, the text and the settings made by configure are in place
        // before activation creates the converter.
        node.SetActive(false);
        var label = node.AddComponent<UILabel>();
        label.Text = text;
        var converter = node.AddComponent<T>();
        configure?.Invoke(label, converter);
        node.SetActive(true);
        return (label, converter);
    }

    [Fact]
    public void Both_converters_convert_the_label_when_created_unless_told_not_to()
    {
        Assert.Equal(BaytShown, Hex(LabelWith<RTLText>(Bayt).Label.Text));
        var (label, handler) = LabelWith<RTLTextHandler>(Bayt);
        Assert.Equal(BaytShown, Hex(label.Text));
        Assert.Equal(label.Text, handler.previousText);
        // With isFanZhuan off, creation leaves the raw text alone.
        Assert.Equal(Bayt, LabelWith<RTLTextHandler>(Bayt, (_, c) => c.isFanZhuan = false).Label.Text);
    }

    [Fact]
    public void RTLText_leaves_the_label_to_the_scripts_when_an_ArabicLabel_is_beside_it()
    {
        var node = new Scenode("Label");
        node.SetActive(false);
        var label = node.AddComponent<UILabel>();
        label.Text = Bayt;
        var rtl = node.AddComponent<RTLText>();
        // Added after RTLText but before activation, so RTLText can find it when it is created.
        node.AddComponent<ArabicLabel>();
        node.SetActive(true);

        Assert.Equal(Bayt, label.Text);
        Assert.Null(rtl.previousText);
        Assert.NotNull(rtl.arabic);
        Assert.Empty(LogOf(LogType.Error));
    }

    [Theory]
    [InlineData(true, "FEF2 FEE0 FECB 0020 003C 0062 003E FEE1 FEFC FEB3 003C 002F 0062 003E")]
    [InlineData(false, "FEF2 FEE0 FECB 0020 003C 0062 002F 003E FEE1 FEFC FEB3 003C 0062 003E")]
    public void SetText_keeps_tags_only_on_labels_that_read_markup(bool supportEncoding, string expected)
    {
        // The label starts empty, so the result comes from SetText alone.
        var (label, converter) = LabelWith<RTLTextHandler>("", (l, _) => l.supportEncoding = supportEncoding);
        // Without markup the tags are reversed like other text: the closing tag comes out before
        // the word with its slash after the b (0062 002F), while the opening tag lands behind the
        // word.
        converter.SetText("<b>\u0633\u0644\u0627\u0645</b> \u0639\u0644\u064A");
        Assert.Equal(expected, Hex(label.Text));
    }

    [Fact]
    public void SetText_ignores_empty_text_and_the_text_it_last_wrote()
    {
        var (label, converter) = LabelWith<RTLTextHandler>(Bayt);
        converter.SetText("");
        converter.SetText(null);
        Assert.Equal(BaytShown, Hex(label.Text));
        // Converting the shown text again would reverse it, so text equal to previousText is
        // skipped.
        converter.SetText(label.Text);
        Assert.Equal(BaytShown, Hex(label.Text));
        Assert.Equal("", converter.ProcessRTLText(null, isBBCode: true));
    }

    [Theory]
    [InlineData(typeof(RTLText))]
    [InlineData(typeof(RTLTextHandler))]
    public void The_frame_check_converts_text_set_on_the_label_later_even_when_it_repeats(Type type)
    {
        var node = new Scenode("Label");
        var label = node.AddComponent<UILabel>();
        var converter = (RTLLabelConverter)node.AddComponent(type);
        converter.isUpdateCheck = true;

        // Set directly on the label, past SetText, so the change can be noticed by the frame check
        // alone.
        label.Text = Bayt;
        RunFrames(1);
        Assert.Equal(BaytShown, Hex(label.Text));

        // The scripts set the same raw text again: it must not stay unconverted.
        label.Text = Bayt;
        RunFrames(2);
        Assert.Equal(BaytShown, Hex(label.Text));

        // With the check off, later text stays raw.
        converter.isUpdateCheck = false;
        label.Text = "\u0628";
        RunFrames(1);
        Assert.Equal("\u0628", label.Text);
    }

    [Fact]
    public void Without_a_label_the_converters_do_nothing()
    {
        var handler = new Scenode("Bare").AddComponent<RTLTextHandler>();
        handler.isUpdateCheck = true;
        // There is no label to write to, so previousText stays null even after an explicit
        // SetText.
        handler.SetText(Bayt);
        RunFrames(1);
        Assert.Null(handler.previousText);
        Assert.Empty(LogOf(LogType.Error));
        Assert.Empty(LogOf(LogType.Exception));
    }
}
