/*
 * Covers three components that act on other objects: a scroll bar tied to a scroll view, a
 * wrapping list that reuses its items, and an animation started by a click. The first two build on
 * ScrollView, a clipped vertical view, and move it either through the bar or with MoveRelative.
 * The third clicks a button and lets enough frames pass for the clip to end. All hang their nodes
 * under the root made in the constructor.
 */
using System.Numerics;
using Vexal.UI;

namespace Vexal.Tests.UI;

public sealed class ScrollBarWrapAndPlayTests : UITest
{
    private readonly UIRoot _root;

    /// <summary>
    /// The root is made here and not in a field initializer, because initializers run before the
    /// base constructor, which creates the engine.
    /// </summary>
    public ScrollBarWrapAndPlayTests() => _root = NewRoot();

    /// <summary>A vertical scroll view 100 units tall around the origin.</summary>
    private (UIPanel Panel, UIScrollView View) ScrollView()
    {
        var panel = AddPanel(_root.Transform, "List", 1, new Vector4(0, 0, 200, 100));
        var view = panel.Scenode.AddComponent<UIScrollView>();
        view.movement = UIScrollMovement.Vertical;
        return (panel, view);
    }

    [Fact]
    public void A_scroll_bar_shows_the_share_in_view_and_moves_the_content_when_its_value_is_set()
    {
        var (panel, view) = ScrollView();
        for (int i = 0; i < 4; i++)
            Add<UITexture>(panel.Transform, "Row" + i, new Vector2(0, -100 * i), width: 200, height: 100);
        var track = Add<UISprite>(_root.Transform, "Track", new Vector2(150, 0), width: 20, height: 100);
        var thumb = Add<UISprite>(_root.Transform, "Thumb", width: 20, height: 10, depth: 1);
        var bar = track.Scenode.AddComponent<UIScrollBar>();
        bar.backgroundWidget = track;
        bar.foregroundWidget = thumb;
        bar.fillDirection = UIBarDirection.TopToBottom;
        bar.scrollView = view;

        // The rows span y 50 to -350. The thumb takes 100 / 400 of the 100-unit track, so it is 25
        // tall, and at value 0 its centre is 50 - 12.5 = 37.5.
        RunFrames(2);
        // 400 units of rows, 100 in view, at the top.
        Assert.Equal(0.25f, bar.BarSize, 3);
        Assert.Equal(0f, bar.Value, 3);
        Assert.Equal(25, thumb.height);
        Assert.Equal(37.5f, thumb.Transform.Position.Y, 2);

        // At 1 the content's lower edge meets the clip's lower edge, which takes a scroll of 400 -
        // 100 = 300.
        bar.Value = 1;
        RunFrames(2);
        var (min, _) = view.Bounds;
        var clip = panel.FinalClipRegion;
        Assert.Equal(clip.Y - clip.W / 2, min.Y, 2);
        Assert.Equal(1f, bar.Value, 3);
        Assert.Equal(-37.5f, thumb.Transform.Position.Y, 2);

        // Going back 150 of the 300 units of travel must show as 0.5: the bar follows the view as
        // well as driving it.
        view.MoveRelative(new Vector3(0, -150, 0));
        RunFrames(1);
        Assert.Equal(0.5f, bar.Value, 3);
    }

    [Fact]
    public void Wrap_content_moves_items_that_fall_behind_to_the_other_end_and_reports_their_real_index()
    {
        var (panel, view) = ScrollView();
        var grid = new Scenode("Grid");
        grid.Transform.SetParent(panel.Transform, false);
        for (int i = 0; i < 5; i++)
            Add<UITexture>(grid.Transform, "Item" + i, width: 200, height: 50);
        var wrap = grid.AddComponent<UIWrapContent>();
        wrap.itemSize = 50;
        // A list of six, 0 to 5: nothing wraps above the first item.
        wrap.minIndex = 0;
        wrap.maxIndex = 5;
        var placed = new List<string>();
        wrap.onInitializeItem = (go, index, real) => placed.Add($"{go.Name}@{real}");
        RunFrames(1);
        Assert.Equal(["Item0@0", "Item1@1", "Item2@2", "Item3@3", "Item4@4"], placed);
        placed.Clear();

        // Scrolled 150 down the list: the view's centre is at -150, the line reaches 125 either side.
        view.MoveRelative(new Vector3(0, 150, 0));

        // Checked without running a frame, so wrapping happens within MoveRelative. Item0 at 0 is
        // 150 from the centre, more than 125, and jumps by the line's length of 5 * 50 to -250,
        // which is real index 5. Item1 at -50 is only 100 away and keeps its place.
        Assert.Equal(["Item0@5"], placed);
        Assert.Equal(-250f, grid.Transform.GetChild(0).LocalPosition.Y);
        // Within the view's half height and an item of the centre only.
        Assert.False(grid.Transform.GetChild(1).Scenode.ActiveSelf);
        Assert.True(grid.Transform.GetChild(2).Scenode.ActiveSelf);

        // Further down, the next item would become the seventh: the list ends, it stays.
        view.MoveRelative(new Vector3(0, 100, 0));
        Assert.Equal(["Item0@5"], placed);
        // The centre is now at -250 and Item1 is 200 away, but its next place, -300, would be
        // index 6, above maxIndex.
        Assert.Equal(-50f, grid.Transform.GetChild(1).LocalPosition.Y);
    }

    [Fact]
    public void Play_animation_plays_its_clip_on_click_and_a_toggle_reverses_it_the_next_time()
    {
        var button = Add<UITexture>(_root.Transform, "Button", width: 100, height: 60);
        button.Scenode.AddComponent<UICollider>();
        var clip = new AnimationClip("Grow");
        // Scale x grows from 1 to 2 in half a second, or 30 frames; the 40 frames after each click
        // run past the end.
        clip.SetCurve("", "localScale.x", AnimationCurve.Linear(0, 1, 0.5f, 2));
        var animation = button.Scenode.AddComponent<Vexal.Animation>();
        animation.playAutomatically = false;
        animation.AddClip(clip, "Grow");
        var play = button.Scenode.AddComponent<UIPlayAnimation>();
        play.clipName = "Grow";
        play.playDirection = UIPlayDirection.Toggle;
        int finished = 0;
        play.onFinished = () => finished++;
        RunFrames(1);

        Click(ScreenOf(Vector2.Zero));
        RunFrames(40);
        Assert.Equal(2f, button.Transform.LocalScale.X, 2);
        Assert.Equal(1, finished);

        // The second click plays the clip backwards from 2 to 1, and onFinished runs again for
        // that play.
        Click(ScreenOf(Vector2.Zero));
        RunFrames(40);
        Assert.Equal(1f, button.Transform.LocalScale.X, 2);
        Assert.Equal(2, finished);
    }
}
