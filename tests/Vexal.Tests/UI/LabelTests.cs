using System.Numerics;
using Vexal.UI;

namespace Vexal.Tests.UI;

// The recording surface measures narrow characters at half the size and wide (CJK) ones at the whole size.
public class LabelTests : UITest
{
    private UILabel NewLabel(string text, int width, int height, UILabelOverflow overflow)
    {
        var root = NewRoot();
        var label = Add<UILabel>(root.Transform, "Label", Vector2.Zero, width, height);
        label.fontSize = 20;
        label.overflow = overflow;
        label.alignment = TextAnchor.UpperLeft;
        label.Text = text;
        return label;
    }

    [Fact]
    public void Wraps_at_spaces_and_between_Chinese_characters()
    {
        NewLabel("aaaa bbbb cc 中文字", 100, 200, UILabelOverflow.ClampContent);
        RunFrames();
        // "aaaa bbbb" takes 90 of 100 units and " cc" would make it 120. The second line takes 20
        // + 10 + 60 = 90.
        Assert.Equal(["aaaa bbbb", "cc 中文字"], Surface.Texts);
        var lines = Surface.Calls.Select(c => c.TopLeft).ToArray();
        // A centred 100 by 200 label has its top left corner 50 left of and 100 above (640, 360).
        Assert.Equal(new Vector2(590, 260), lines[0]);
        Assert.Equal(20, lines[1].Y - lines[0].Y, 3);
    }

    [Fact]
    public void Clamp_drops_lines_that_do_not_fit_and_shrink_draws_smaller()
    {
        var clamped = NewLabel("one two three four", 50, 45, UILabelOverflow.ClampContent);
        RunFrames();
        // The words need four lines of 20, and only two fit into a height of 45.
        Assert.Equal(2, Surface.Texts.Count());

        clamped.overflow = UILabelOverflow.ShrinkContent;
        RunFrames();
        // Joining the lines with spaces gives back the whole text wherever the breaks fall, so no
        // word was dropped.
        Assert.Equal("one two three four", string.Join(" ", Surface.Texts));
        Assert.True(clamped.FinalFontSize < 20);
        Assert.All(Surface.Calls, c => Assert.True(c.TextSize < 20));
    }

    [Fact]
    public void ResizeFreely_sizes_the_widget_to_its_text()
    {
        var label = NewLabel("abcdef\nab", 10, 10, UILabelOverflow.ResizeFreely);
        RunFrames();
        // The widest line has six characters of 10 and there are two lines of 20; the 10 by 10
        // given at first is replaced.
        Assert.Equal(60, label.width);
        Assert.Equal(40, label.height);
    }

    [Fact]
    public void Markup_colours_runs_and_is_stripped_from_what_is_drawn()
    {
        var label = NewLabel("a[ff0000]bc[-]d[b]e[/b]", 400, 40, UILabelOverflow.ClampContent);
        label.color = Color.White;
        RunFrames();
        var calls = Surface.Calls.ToArray();
        // The bold tags vanish without splitting the run, so "d" and "e" arrive as one piece,
        // while a colour change starts a new one.
        Assert.Equal(["a", "bc", "de"], calls.Select(c => c.Text));
        Assert.Equal(new Color(1, 0, 0), calls[1].Color);
        Assert.Equal(Color.White, calls[2].Color);
        Assert.Equal(calls[0].TopLeft.X + 10, calls[1].TopLeft.X, 3);

        label.supportEncoding = false;
        RunFrames();
        Assert.Equal("a[ff0000]bc[-]d[b]e[/b]", Surface.Texts.Single());
    }

    [Fact]
    public void Presentation_forms_and_Chinese_are_drawn_exactly_as_given()
    {
        const string arabic = "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3";
        NewLabel(arabic + " 中文", 400, 40, UILabelOverflow.ClampContent);
        RunFrames();
        // Comparing with the same constant fails on any reshaping, reordering or splitting of the
        // characters.
        Assert.Equal(arabic + " 中文", Surface.Texts.Single());
    }
}
