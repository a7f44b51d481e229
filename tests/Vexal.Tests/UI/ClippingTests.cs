/*
 * Tests how panels clip, cull and fade their widgets, judged by the draw calls the recording
 * surface receives. A clip region is given as centre x, centre y, width and height in UI units
 * around the panel, and comes out as a screen rectangle with the origin at the top left. With the
 * default root one unit is one pixel and the centre is at (640, 360).
 */
using System.Numerics;
using Vexal.UI;

namespace Vexal.Tests.UI;

public class ClippingTests : UITest
{
    [Fact]
    public void Panel_clips_its_widgets_and_skips_those_outside()
    {
        var root = NewRoot();
        var panel = AddPanel(root.Transform, "View", 1, clip: new Vector4(0, 0, 200, 100));
        // It spans 70 to 110 and so crosses the border at 100: partly covered widgets are still
        // drawn and left to the clip rectangle.
        var inside = Add<UITexture>(panel.Transform, "Inside", new Vector2(90, 0), width: 40, height: 40);
        var outside = Add<UITexture>(panel.Transform, "Outside", new Vector2(0, 200), width: 40, height: 40);
        inside.color = Color.Green;
        outside.color = Color.Red;
        RunFrames();

        var call = Assert.Single(Surface.Calls);
        Assert.Equal(Color.Green, call.Color);
        Assert.Equal(new Rect(540, 310, 200, 100), call.Clip);
        Assert.False(outside.IsVisible);
        Assert.True(inside.IsVisible);
    }

    [Fact]
    public void Inner_panel_is_clipped_by_the_outer_one_and_the_ClipOffset_moves_the_region()
    {
        var root = NewRoot();
        var outer = AddPanel(root.Transform, "Outer", 0, clip: new Vector4(0, 0, 200, 200));
        var inner = AddPanel(outer.Transform, "Inner", 1, clip: new Vector4(100, 0, 200, 100));
        Add<UITexture>(inner.Transform, "Box", new Vector2(90, 0), width: 20, height: 20);
        UIPanel? moved = null;
        inner.onClipMove = p => moved = p;
        RunFrames();
        // The outer region covers 540 to 740 and the inner one 640 to 840, so they share 640 to
        // 740.
        Assert.Equal(new Rect(640, 310, 100, 100), Surface.Calls.Single().Clip);

        inner.ClipOffset = new Vector2(-50, 0);
        RunFrames();
        Assert.Same(inner, moved);
        // Moved by 50, the inner region starts at 590, while the outer one still ends it at 740:
        // 150 wide.
        Assert.Equal(new Rect(590, 310, 150, 100), Surface.Calls.Single().Clip);
    }

    [Fact]
    public void Soft_edges_fade_widgets_near_the_clip_border()
    {
        var root = NewRoot();
        var panel = AddPanel(root.Transform, "Soft", 0, clip: new Vector4(0, 0, 400, 200));
        panel.clipSoftness = new Vector2(40, 0);
        var middle = Add<UITexture>(panel.Transform, "Middle", Vector2.Zero, 10, 10);
        var edge = Add<UITexture>(panel.Transform, "Edge", new Vector2(190, 0), 10, 10);
        middle.color = new Color(0, 1, 0);
        edge.color = new Color(1, 0, 0);
        RunFrames();

        Assert.Equal(1f, Surface.Calls.Single(c => c.Color.G == 1).Color.A, 3);
        // The edge widget's centre is 10 units from the border at 200, and 10 of the 40 soft units
        // give 0.25.
        Assert.Equal(0.25f, Surface.Calls.Single(c => c.Color.R == 1).Color.A, 3);
    }
}
