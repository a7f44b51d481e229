/*
 * Checks which list items WrapGrid leaves active as a clipped list moves. The constructor builds
 * the panel and four items, and each test adds the scroll view and the WrapGrid it needs, then
 * runs a frame so that the component starts. Moves go through the scroll view, and Shown reads
 * back the names of the active items.
 */
using System.Numerics;
using Vexal;
using Vexal.UI;

namespace Vantor.Tests.ScriptInterface;

/// <summary>
/// A vertical list in a 300 × 200 clipping panel at the centre of the screen (one unit per pixel):
/// items 150 apart from y = 0 down, so the view plus the 100-unit margin holds y in (-200, 200).
/// </summary>
public sealed class WrapGridTests : ShellTest
{
    private readonly UIPanel _panel;
    private readonly Transform _grid;

    public WrapGridTests()
    {
        var root = new Scenode("UI Root");
        root.AddComponent<UIRoot>().manualHeight = 720;
        root.AddComponent<UIEventSystem>();
        var view = new Scenode("View");
        view.Transform.SetParent(root.Transform, worldPositionStays: false);
        _panel = view.AddComponent<UIPanel>();
        _panel.clipping = UIClipping.SoftClip;
        _panel.baseClipRegion = new Vector4(0, 0, 300, 200);
        _grid = new Scenode("Grid").Transform;
        _grid.SetParent(view.Transform, worldPositionStays: false);
        // The items are added out of order, so the order of the children does not match their
        // order down the list.
        foreach (int i in new[] { 3, 0, 2, 1 })
            AddItem("Item" + i, -150 * i);
    }

    private Scenode AddItem(string name, float y)
    {
        var item = new Scenode(name);
        item.Transform.SetParent(_grid, worldPositionStays: false);
        item.Transform.LocalPosition = new Vector3(0, y, 0);
        // The size and the collider give the pointer something to hit in the press test.
        var widget = item.AddComponent<UITexture>();
        widget.width = widget.height = 100;
        item.AddComponent<UICollider>();
        return item;
    }

    /// <summary>
    /// Kept out of the constructor because one test needs the panel without a scroll view.
    /// </summary>
    private UIScrollView AddScrollView() => _panel.Scenode.AddComponent<UIScrollView>();

    private string[] Shown() => [.. _grid.Children.Where(c => c.Scenode.ActiveSelf).Select(c => c.Scenode.Name).Order(StringComparer.Ordinal)];

    [Fact]
    public void On_start_only_the_items_near_the_view_stay_shown_and_each_clipping_move_wraps_again()
    {
        var scroll = AddScrollView();
        _grid.Scenode.AddComponent<WrapGrid>();
        RunFrames(1);
        // The items stand at 0, -150, -300 and -450, so the first two lie within (-200, 200).
        Assert.Equal(["Item0", "Item1"], Shown());

        scroll.MoveRelative(new Vector3(0, 300, 0));
        // Moved up by 300, the items stand at 300, 150, 0 and -150, which puts Item0 alone
        // outside.
        Assert.Equal(["Item1", "Item2", "Item3"], Shown());

        scroll.MoveRelative(new Vector3(0, -300, 0));
        Assert.Equal(["Item0", "Item1"], Shown());
    }

    [Fact]
    public void Items_added_later_are_wrapped_once_the_grid_is_set_up_again()
    {
        AddScrollView();
        var wrap = _grid.Scenode.AddComponent<WrapGrid>();
        RunFrames(1);
        var late = AddItem("Item9", -1350);
        wrap.WrapContent();
        // WrapContent leaves the new item active even at -1350, because the grid has not taken it
        // in yet; InitGrid does so and hides it.
        Assert.True(late.ActiveSelf);

        wrap.InitGrid();
        Assert.False(late.ActiveSelf);
    }

    [Fact]
    public void The_item_being_pressed_keeps_its_state_while_the_list_moves()
    {
        var scroll = AddScrollView();
        _grid.Scenode.AddComponent<WrapGrid>();
        RunFrames(1);
        // This is the centre of the screen, where Item0 lies. A frame runs with the pointer there
        // before the button goes down, and another so that the press is handled.
        Engine.Input.MousePosition = new Vector2(640, 360);
        RunFrames(1);
        Engine.Input.ReportMouseButton(0, pressed: true);
        RunFrames(1);

        scroll.MoveRelative(new Vector3(0, 300, 0));
        // Item0 now stands at 300, out of range, yet stays active because it is being pressed.
        Assert.Equal(["Item0", "Item1", "Item2", "Item3"], Shown());

        Engine.Input.ReportMouseButton(0, pressed: false);
        RunFrames(1);
        // Wrapping follows a clipping move, so after the release a single unit is enough to have
        // Item0, now at 301, hidden.
        scroll.MoveRelative(new Vector3(0, 1, 0));
        Assert.Equal(["Item1", "Item2", "Item3"], Shown());
    }

    [Fact]
    public void Without_a_scroll_view_nothing_is_hidden_and_without_a_panel_setting_up_fails()
    {
        _grid.Scenode.AddComponent<WrapGrid>();
        RunFrames(1);
        // Item2 and Item3 are out of range but stay active, as there is no scroll view to wrap
        // for.
        Assert.Equal(4, Shown().Length);

        // This node has no parent, so no panel can be found above it, and InitGrid is called
        // directly to catch the exception.
        var loose = new Scenode("Loose").AddComponent<WrapGrid>();
        var e = Assert.Throws<InvalidOperationException>(loose.InitGrid);
        Assert.Contains("needs a UIPanel", e.Message);
    }
}
