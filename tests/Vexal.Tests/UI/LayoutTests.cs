/*
 * Tests the step from UI units to screen pixels: root scaling, pivots, parent transforms, draw
 * order, visibility and anchors. LayoutTests mostly checks recorded quads and colours, giving
 * widgets distinct colours where a call must be traced back to its widget. AnchorTests reads the
 * local positions that anchors write during a frame. The UI has its origin at the screen centre
 * with y up, whereas recorded rectangles have y down, so signs flip between the two.
 */
using System.Numerics;
using Vexal.UI;

namespace Vexal.Tests.UI;

public class LayoutTests : UITest
{
    [Theory]
    [InlineData(1280, 720, 0, 720)]       // 16:9: the height fits
    [InlineData(2520, 1080, 1280, 720)]   // 21:9: wider than the design, the height fits
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1024, 768, 1280, 960)]    // 4:3: the width fits, with more height
    [InlineData(960, 720, 0, 720)]        // no design width: the height only, the sides are cut
    public void A_constrained_root_with_a_design_width_fits_width_and_height(int screenWidth, int screenHeight, int manualWidth, int activeHeight)
    {
        var root = NewRoot(UIScaling.Constrained);
        root.manualWidth = manualWidth;

        // The active height is the number of units the screen's height stands for. On 1024 × 768 a
        // width of 1280 units needs 1280 × 768 / 1024 = 960; on 2520 × 1080 it would need only
        // about 549, so the design height of 720 wins.
        Assert.Equal(activeHeight, root.ActiveHeightFor(screenWidth, screenHeight));
        var edge = Vector2.Transform(new Vector2(640, 0), root.UIToScreen(screenWidth, screenHeight));
        Assert.Equal(screenWidth / 2f + 640f * screenHeight / activeHeight, edge.X, 0.01f);
        // Without a design width the edge may leave the screen: at 960 × 720 it lies at 480 + 640
        // = 1120.
        if (manualWidth > 0)
            Assert.InRange(edge.X, 0, screenWidth + 0.01f);
    }

    [Theory]
    [InlineData(UIPivot.Center, 660, 320)]
    [InlineData(UIPivot.TopLeft, 700, 340)]
    [InlineData(UIPivot.BottomRight, 620, 300)]
    public void Constrained_root_scales_units_and_pivot_places_the_rectangle(UIPivot pivot, float centreX, float centreY)
    {
        // 360 units on a 720-pixel screen: two pixels a unit, y up from the centre.
        var root = NewRoot(UIScaling.Constrained, manualHeight: 360);
        // The position (10, 20) becomes the pixel (660, 320). With a top left pivot the box hangs
        // right and down from there, which moves its centre by half its size, 40 and 20 pixels, to
        // (700, 340).
        var box = Add<UITexture>(root.Transform, "Box", new Vector2(10, 20), width: 40, height: 20);
        box.pivot = pivot;
        box.color = Color.Red;
        RunFrames();

        Assert.Equal(360, root.ActiveHeight);
        Assert.Equal(0.5f, root.PixelSizeAdjustment);
        var quad = Assert.Single(CallsTinted(Color.Red)).Quad.Bounds;
        Assert.Equal(80, quad.Width, 3);
        Assert.Equal(40, quad.Height, 3);
        Assert.Equal(centreX, quad.Center.X, 3);
        Assert.Equal(centreY, quad.Center.Y, 3);
    }

    [Theory]
    [InlineData(720, 320, 1536, 720)]
    [InlineData(200, 320, 1536, 320)]
    [InlineData(2000, 320, 1536, 1536)]
    public void Flexible_root_keeps_pixels_within_its_limits(int screenHeight, int min, int max, int active)
    {
        var root = new Scenode("Root").AddComponent<UIRoot>();
        root.minimumHeight = min;
        root.maximumHeight = max;
        // The screen height is used as it is between the limits and clamped outside them: 200
        // gives 320 and 2000 gives 1536. The adjustment is then units per pixel, such as 320 / 200
        // = 1.6.
        Assert.Equal(active, root.ActiveHeightFor(screenHeight));
        Assert.Equal((float)active / screenHeight, root.GetPixelSizeAdjustment(screenHeight), 5);
    }

    [Fact]
    public void Children_follow_their_parents_scale_and_position()
    {
        var root = NewRoot();
        var holder = new Scenode("Holder");
        holder.Transform.SetParent(root.Transform, false);
        holder.Transform.LocalPosition = new Vector3(100, 0, 0);
        holder.Transform.LocalScale = new Vector3(2, 2, 1);
        var box = Add<UITexture>(holder.Transform, "Box", new Vector2(10, 0), width: 10, height: 10);
        box.color = Color.Green;
        RunFrames();

        var quad = Assert.Single(CallsTinted(Color.Green)).Quad.Bounds;
        // The parent's scale applies to the child's offset as well as its size: 100 + 2 × 10 =
        // 120.
        Assert.Equal(new Vector2(640 + 120, 360), quad.Center);
        Assert.Equal(20, quad.Width, 3);
    }

    [Fact]
    public void Widgets_draw_by_panel_depth_then_widget_depth_and_equal_depths_keep_hierarchy_order()
    {
        var root = NewRoot();
        var front = AddPanel(root.Transform, "Front", depth: 5);
        var back = AddPanel(root.Transform, "Back", depth: 1);
        var a = Add<UITexture>(front.Transform, "A", depth: 0);
        var b = Add<UITexture>(back.Transform, "B", depth: 9);
        var c = Add<UITexture>(back.Transform, "C", depth: 2);
        var d = Add<UITexture>(back.Transform, "D", depth: 2);
        // The colours must differ from each other, because the recorded calls are mapped back to
        // widgets by colour alone.
        var colours = new Dictionary<UIWidget, Color> { [a] = new(1, 0, 0), [b] = new(0, 1, 0), [c] = new(0, 0, 1), [d] = new(1, 1, 0) };
        foreach (var (widget, colour) in colours)
            widget.color = colour;
        RunFrames();

        var order = Surface.Calls.Select(call => colours.Single(p => p.Value == call.Color).Key.Name).ToArray();
        // A comes last in spite of its depth of 0, as its panel is in front. C and D share depth 2
        // and keep the order in which they were added.
        Assert.Equal(["C", "D", "B", "A"], order);
    }

    [Fact]
    public void Inactive_objects_and_transparent_panels_draw_nothing()
    {
        var root = NewRoot();
        var hidden = Add<UITexture>(root.Transform, "Hidden");
        hidden.Scenode.SetActive(false);
        var faded = AddPanel(root.Transform, "Faded", 0);
        faded.alpha = 0;
        Add<UITexture>(faded.Transform, "InFaded");
        var half = AddPanel(root.Transform, "Half", 0);
        half.alpha = 0.5f;
        var shown = Add<UITexture>(half.Transform, "Shown");
        shown.color = new Color(1, 0, 0, 0.5f);
        RunFrames();

        var call = Assert.Single(Surface.Calls);
        // Panel alpha multiplies the widget's own: 0.5 × 0.5 = 0.25. The single call also shows
        // that the inactive widget and the one in the zero-alpha panel sent nothing.
        Assert.Equal(0.25f, call.Color.A, 5);
        Assert.True(shown.IsVisible);
        Assert.False(hidden.IsVisible);
    }
}

public class AnchorTests : UITest
{
    [Theory]
    [InlineData(UIPivot.TopRight, 0, 0, 640, 360)]
    [InlineData(UIPivot.BottomLeft, 10, 20, -630, -340)]
    [InlineData(UIPivot.Top, 0, -10, 0, 350)]
    public void Anchors_follow_the_screens_sides_in_UI_units(UIPivot side, float dx, float dy, float x, float y)
    {
        var root = NewRoot();
        var badge = Add<UITexture>(root.Transform, "Badge");
        var anchor = badge.Scenode.AddComponent<UIAnchor>();
        anchor.side = side;
        anchor.pixelOffset = new Vector2(dx, dy);
        RunFrames();
        // The 1280 × 720 screen reaches 640 and 360 units from the centre, and the offset is added
        // to the chosen side: bottom left with (10, 20) gives (-630, -340).
        Assert.Equal(new Vector3(x, y, 0), badge.Transform.LocalPosition);
    }

    [Fact]
    public void Anchor_to_a_widget_uses_its_rectangle_and_scales_with_a_constrained_root()
    {
        var root = NewRoot(UIScaling.Constrained, manualHeight: 360);
        var frame = Add<UITexture>(root.Transform, "Frame", new Vector2(100, 0), width: 200, height: 100);
        var pin = Add<UITexture>(root.Transform, "Pin", Vector2.Zero, 10, 10);
        var anchor = pin.Scenode.AddComponent<UIAnchor>();
        anchor.container = frame;
        anchor.side = UIPivot.Left;
        anchor.relativeOffset = new Vector2(0.25f, 0);
        var corner = Add<UITexture>(root.Transform, "Corner", Vector2.Zero, 10, 10);
        corner.Scenode.AddComponent<UIAnchor>().side = UIPivot.BottomRight;
        RunFrames();
        // The frame spans 0 to 200, so its left side is at 0, and the relative offset adds a
        // quarter of its width, 50.
        Assert.Equal(new Vector3(50, 0, 0), pin.Transform.LocalPosition);
        // 360 units high on 720 pixels: the screen is 640 × 360 units.
        Assert.Equal(new Vector3(320, -180, 0), corner.Transform.LocalPosition);
    }
}
