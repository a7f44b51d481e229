/*
 * Covers small UI components that react to a widget's value, to their own activation or to passing
 * frames. Most tests build bare nodes, set the widget's value and read the effect at once; the tab
 * test goes through Lua, because its callback is a script function. Components that read their
 * settings on activation are put on an inactive node, configured, and only then switched on. The
 * counter tests depend on real elapsed time as well as on the number of frames.
 */
using System.Numerics;
using Vantor.Tests.luahost;
using Vexal;
using Vexal.UI;

namespace Vantor.Tests.ui.visual;

/// <summary>The page tab, the amount in words, the dial thumb, the font helpers and the FPS counter.</summary>
public sealed class UIGlueTests : LuaBehaviourTest
{
    [Fact]
    public void A_tab_set_up_from_a_script_asks_for_its_page_only_when_it_turns_on_and_is_the_toggle_only_handler()
    {
        var tabs = new Scenode("Tab2");
        var toggle = tabs.AddComponent<UIToggle>();
        bool earlierHandlerRan = false;
        // Added before the page is given its toggle, so the test can show that the page's own
        // handler replaces earlier ones.
        toggle.onChange.Add(_ => earlierHandlerRan = true);
        Lua.SetGlobal("tab", tabs);
        Run("""
            shown = {}
            local page = tab:AddComponent(Vantor.UIPage)
            page.PageIndex = 2
            page.MyToggle = tab:GetComponent(Vexal.UI.UIToggle)
            page.ShowPage_CallBack = function(index) shown[#shown + 1] = index end
            """);
        RunFrames(1);

        // On, off, on: only the two switches to on may ask for the page, so the script records
        // index 2 twice.
        toggle.Value = true;
        toggle.Value = false;
        toggle.Value = true;

        Assert.Equal([2.0, 2.0], Table("shown").ToArray());
        Assert.False(earlierHandlerRan);
    }

    /// <summary>
    /// The fraction is dropped, so 1234.56 reads as 1234; 100000 keeps its leading "one"; text that
    /// is not a number clears the label instead of leaving "old".
    /// </summary>
    [Theory]
    [InlineData("1234.56", "一千二百三十四")]
    [InlineData("100000", "一十万")]
    [InlineData("abc", "")]
    public void The_amount_typed_is_shown_in_Chinese_money_words(string typed, string words)
    {
        var label = new Scenode("Tips").AddComponent<UILabel>();
        label.Text = "old";
        var field = new Scenode("Amount");
        var input = field.AddComponent<UIInput>();
        field.AddComponent<InputValueToChinese>().LabelTips = label;

        input.Value = typed;

        Assert.Equal(words, label.Text);
    }

    [Fact]
    public void The_thumb_circles_the_centre_one_turn_per_slider_range_and_stays_while_the_centre_is_hidden()
    {
        var center = new Scenode("Dial");
        center.Transform.Position = new Vector3(10, 10, 0);
        var slider = new Scenode("Slider").AddComponent<UISlider>();
        var thumb = new Scenode("Thumb");
        // The thumb starts 100 units to the right of the centre, which fixes the radius and the
        // zero angle. A value of 0.25 is a quarter turn, to (10, 10 + 100), and 0.75 is three
        // quarters, to (10, 10 - 100).
        thumb.Transform.Position = new Vector3(110, 10, 0);
        var rotate = thumb.AddComponent<ThumbRotate>();
        rotate.sld = slider;
        rotate.center = center;
        RunFrames(1);

        slider.Value = 0.25f;
        AssertNear(new Vector3(10, 110, 0), thumb.Transform.Position);
        slider.Value = 0.75f;
        AssertNear(new Vector3(10, -90, 0), thumb.Transform.Position);

        // With the centre hidden the change to 1 must be ignored, so both the position and
        // lastValuve stay at 0.75.
        center.SetActive(false);
        slider.Value = 1f;
        AssertNear(new Vector3(10, -90, 0), thumb.Transform.Position);
        Assert.Equal(0.75f, rotate.lastValuve);
    }

    [Fact]
    public void Labels_get_the_loading_screen_font_and_the_registered_font_named_on_them()
    {
        var loadingFont = Font("RyFont");
        var named = Font("Title");
        new Scenode("Loading").AddComponent<ZelmorLoadingManager>().RyFont = loadingFont;
        DynamicUILoad.Instance!.AddFont(named);
        var plain = new Scenode("Plain").AddComponent<UILabel>();
        var keeps = new Scenode("Keeps").AddComponent<UILabel>();
        keeps.bitmapFont = loadingFont;

        var init = new Scenode("Init");
        // Inactive until InitLabels is assigned, so the list is complete when the component wakes.
        // Its null entry must be passed over.
        init.SetActive(false);
        init.AddComponent<UIFontInit>().InitLabels = [plain, null];
        init.SetActive(true);
        var titled = NamedLabel("Title", null);
        // This label already has a font, so the registered "Title" font must not replace it.
        var already = NamedLabel("Title", loadingFont);

        Assert.Same(loadingFont, plain.bitmapFont);
        Assert.Same(named, titled.bitmapFont);
        Assert.Same(loadingFont, already.bitmapFont);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]      // a paused game still counts real frames
    public void The_counter_measures_frames_per_real_second_over_its_interval(float timeScale)
    {
        Time.TimeScale = timeScale;
        var fps = new Scenode("FPS").AddComponent<ShowFPS>();

        // 20 frames are a third of a second, too short for a first result, so the rate is still 0;
        // after 40 frames, two thirds of a second, one interval has ended.
        RunFrames(20);
        Assert.Equal(0f, fps.Fps);
        RunFrames(20);

        Assert.InRange(fps.Fps, 58f, 63f);
        // The time scale is static, so a paused value would carry over into later tests.
        Time.TimeScale = 1;
    }

    [Fact]
    public void The_counter_shows_the_frame_rate_and_under_it_the_p95_frame_time_and_its_biggest_phase()
    {
        var node = new Scenode("FPS");
        var fps = node.AddComponent<ShowFPS>();
        node.AddComponent<SlowUpdate>();

        RunFrames(40);

        var lines = fps.Text.Split('\n');
        Assert.Equal("FPS:" + fps.Fps.ToString("F2", System.Globalization.CultureInfo.InvariantCulture), lines[0]);
        Assert.Matches(@"^p95 \d+\.\d ms, Update \d+\.\d ms$", lines[1]);
    }

    /// <summary>
    /// Sleeps 5 ms in each update, which makes Update the largest phase and so the one named in the
    /// counter's second line.
    /// </summary>
    private sealed class SlowUpdate : Behaviour
    {
        protected override void Update() => Thread.Sleep(5);
    }

    /// <summary>
    /// Builds a label whose font and resource name are both set before its node is activated,
    /// because the name is looked up at that point. Pass null for a label that still needs a font.
    /// </summary>
    private static UILabel NamedLabel(string fontName, BitmapFont? font)
    {
        var node = new Scenode("Named");
        node.SetActive(false);
        var label = node.AddComponent<UILabel>();
        label.bitmapFont = font;
        node.AddComponent<SaveUIName>().mUIResName = fontName;
        node.SetActive(true);
        return label;
    }

    private static BitmapFont Font(string name) => new(name, new SpriteAtlas(name, new Texture2D(1, 1), []), 20, []);

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
