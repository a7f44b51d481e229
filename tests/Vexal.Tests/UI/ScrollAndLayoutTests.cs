/*
 * Checks how scroll views move and limit their content, and how grids and tables place their
 * children, by feeding simulated input to the engine and reading transforms afterwards. The grid
 * and scroll tests share NewList, which builds a clipped vertical list; the table test makes its
 * own node and lays it out directly. In the list tests layout and input take effect inside
 * RunFrames, so a first frame has to pass before positions are read or the pointer is used.
 */
using System.Numerics;
using Vexal.UI;

namespace Vexal.Tests.UI;

public class ScrollAndLayoutTests : UITest
{
    /// <summary>
    /// Builds a 200 by 200 clip around the origin with a two-column grid of 90-unit items in
    /// 100-unit cells. The grid sits at (-50, 50), so the columns are centred on x -50 and 50 and
    /// the first row fills the clip's upper half. Ten items make five rows, the last centred at y
    /// 50 - 400 = -350.
    /// </summary>
    private (UIScrollView View, UIGrid Grid, UITexture[] Items) NewList(UIRoot root, int count)
    {
        var panel = AddPanel(root.Transform, "Scroll", 1, clip: new Vector4(0, 0, 200, 200));
        var view = panel.Scenode.AddComponent<UIScrollView>();
        view.movement = UIScrollMovement.Vertical;
        view.dragEffect = UIDragEffect.None;
        var gridNode = new Scenode("Grid");
        gridNode.Transform.SetParent(panel.Transform, false);
        gridNode.Transform.LocalPosition = new Vector3(-50, 50, 0);
        var grid = gridNode.AddComponent<UIGrid>();
        grid.cellWidth = 100;
        grid.cellHeight = 100;
        grid.maxPerLine = 2;
        var items = new UITexture[count];
        for (int i = 0; i < count; i++)
        {
            items[i] = Add<UITexture>(gridNode.Transform, $"Item{i:00}", Vector2.Zero, 90, 90);
            items[i].Scenode.AddComponent<UICollider>();
            items[i].Scenode.AddComponent<UIDragScrollView>();
        }
        return (view, grid, items);
    }

    [Fact]
    public void Grid_places_children_in_rows_of_max_per_line()
    {
        var root = NewRoot();
        var (_, _, items) = NewList(root, 5);
        RunFrames();
        Assert.Equal(new Vector3(0, 0, 0), items[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(100, 0, 0), items[1].Transform.LocalPosition);
        Assert.Equal(new Vector3(0, -100, 0), items[2].Transform.LocalPosition);
        Assert.Equal(new Vector3(0, -200, 0), items[4].Transform.LocalPosition);
    }

    [Fact]
    public void Dragging_scrolls_along_the_movement_axis_and_restricts_within_the_clip()
    {
        var root = NewRoot();
        var (view, _, items) = NewList(root, 10);
        RunFrames();
        var start = view.Transform.LocalPosition;

        // Drag up by 150 px (and sideways, which a vertical view ignores).
        Engine.Input.MousePosition = ScreenOf(new Vector2(-50, 50));
        // The pointer arrives in a frame of its own, so the press lands on the first item and the
        // drag is measured from there.
        RunFrames();
        Engine.Input.ReportMouseButton(0, true);
        RunFrames();
        for (int step = 1; step <= 3; step++)
        {
            Engine.Input.MousePosition = ScreenOf(new Vector2(-50 + step * 10, 50 + step * 50));
            RunFrames();
        }
        Engine.Input.ReportMouseButton(0, false);
        RunFrames();
        // Three steps of 50 move the content up by 150, and the clip offset goes 150 the other
        // way, which keeps the clip window still on screen. The first item's lower edge is then at
        // 50 + 150 - 45 = 155, above the clip's top at 100.
        Assert.Equal(start + new Vector3(0, 150, 0), view.Transform.LocalPosition);
        Assert.Equal(new Vector2(0, -150), view.Panel!.ClipOffset);
        Assert.False(items[0].IsVisible);

        // A drag past the end springs back so the last row ends at the clip's bottom.
        Engine.Input.MousePosition = ScreenOf(new Vector2(-50, 0));
        RunFrames();
        Engine.Input.ReportMouseButton(0, true);
        RunFrames();
        // Screen y grows downwards, so adding 600 pulls the content down beyond its first row. The
        // 120 frames after the release give the spring two seconds, after which the content's top
        // edge meets the clip's top edge.
        Engine.Input.MousePosition += new Vector2(0, 600);
        RunFrames();
        Engine.Input.ReportMouseButton(0, false);
        RunFrames(120);
        var (min, max) = view.Bounds;
        var clip = view.Panel.FinalClipRegion;
        Assert.Equal(clip.Y + clip.W / 2, max.Y, 1);
        Assert.True(items[0].IsVisible);
    }

    [Fact]
    public void Wheel_scrolls_the_view_under_the_pointer()
    {
        var root = NewRoot();
        var (view, _, _) = NewList(root, 10);
        view.scrollWheelStep = 30;
        RunFrames();
        var start = view.Transform.LocalPosition;
        Engine.Input.MousePosition = ScreenOf(new Vector2(-50, 50));
        // A scroll of -2 at 30 units a step raises the content by 60.
        Engine.Input.ReportScroll(new Vector2(0, -2));
        RunFrames(60);
        Assert.Equal(start.Y + 60, view.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void UICenterOnChild_springs_the_nearest_item_to_the_centre()
    {
        var root = NewRoot();
        var (view, grid, items) = NewList(root, 10);
        // Set before the first frame lays out the grid: in a single column the fifth item sits at
        // y -350 in the panel's space, well below the clip.
        grid.maxPerLine = 1;
        var centre = grid.Scenode.AddComponent<UICenterOnChild>();
        RunFrames();
        centre.CenterOn(items[4].Transform);
        RunFrames(120);
        // The panel moves together with its content, so the item's position in panel space stays
        // put and the clip region's centre has to come to it.
        var onScreen = view.Panel!.Transform.InverseTransformPoint(items[4].Transform.Position);
        var region = view.Panel.FinalClipRegion;
        Assert.Equal(region.Y, onScreen.Y, 1);
        Assert.Same(items[4].Scenode, centre.CenteredObject);
    }

    [Fact]
    public void Table_sizes_cells_by_their_largest_child()
    {
        var root = NewRoot();
        var tableNode = new Scenode("Table");
        tableNode.Transform.SetParent(root.Transform, false);
        var table = tableNode.AddComponent<UITable>();
        table.columns = 2;
        var sizes = new[] { (40, 20), (60, 30), (50, 50), (10, 10) };
        var cells = sizes.Select((s, i) =>
        {
            var w = Add<UITexture>(tableNode.Transform, $"C{i}", Vector2.Zero, s.Item1, s.Item2);
            w.pivot = UIPivot.TopLeft;
            return w;
        }).ToArray();
        // Lays out at once, without a frame. Column 0 is max(40, 50) = 50 wide and row 0 is
        // max(20, 30) = 30 tall, so the second column starts at x 50 and the second row at y -30.
        // The top left pivots make each position the corner of its cell.
        table.Reposition();
        Assert.Equal(new Vector3(0, 0, 0), cells[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(50, 0, 0), cells[1].Transform.LocalPosition);
        Assert.Equal(new Vector3(0, -30, 0), cells[2].Transform.LocalPosition);
        Assert.Equal(new Vector3(50, -30, 0), cells[3].Transform.LocalPosition);
    }
}
