/*
 * Tests which object the UI event system picks under the pointer and which events it sends, in
 * what order. Target builds a widget with a collider and a listener that writes what it receives
 * to the shared _events list as text. The tests move the pointer, report buttons or the wheel
 * through Engine.Input, and run frames so that the change is processed; Click and ScreenOf from
 * the base class wrap the common steps. Expected strings must therefore match the formats in
 * Target.
 */
using System.Numerics;
using Vexal.UI;

namespace Vexal.Tests.UI;

public class EventRoutingTests : UITest
{
    private readonly List<string> _events = [];

    /// <summary>
    /// Widgets are centred on their position, so the default size of 100 covers 50 units to each
    /// side; the tests choose pointer positions from that.
    /// </summary>
    private UITexture Target(Transform parent, string name, Vector2 at, int depth, int size = 100)
    {
        var widget = Add<UITexture>(parent, name, at, size, size, depth);
        widget.Scenode.AddComponent<UICollider>();
        var listener = UIEventListener.Get(widget.Scenode);
        listener.onClick = go => _events.Add($"{go.Name} click");
        listener.onPress = (go, down) => _events.Add($"{go.Name} press {down}");
        listener.onSelect = (go, on) => _events.Add($"{go.Name} select {on}");
        listener.onHover = (go, on) => _events.Add($"{go.Name} hover {on}");
        listener.onDragOver = (go, dragged) => _events.Add($"{go.Name} dragover {dragged?.Name}");
        listener.onDrag = (go, delta) => _events.Add($"{go.Name} drag {delta.X},{delta.Y}");
        listener.onScroll = (go, steps) => _events.Add($"{go.Name} scroll {steps}");
        return widget;
    }

    [Fact]
    public void The_topmost_widget_under_the_pointer_gets_hover_press_select_and_click()
    {
        var root = NewRoot();
        Target(root.Transform, "Low", Vector2.Zero, depth: 1);
        Target(root.Transform, "High", new Vector2(30, 0), depth: 2);
        RunFrames();

        // Low covers -50 to 50 and High -20 to 80, so both lie under x = 20 and depth decides.
        Click(ScreenOf(new Vector2(20, 0)));
        Assert.Equal(["High hover True", "High press True", "High select True", "High press False", "High click"], _events);

        _events.Clear();
        Click(ScreenOf(new Vector2(-40, 0)));
        // Focus changes during the press: the old object loses it before the new one gets it, and
        // both come before the release.
        Assert.Equal(["High hover False", "Low hover True", "Low press True", "High select False", "Low select True", "Low press False", "Low click"], _events);
    }

    [Fact]
    public void Panel_depth_outranks_widget_depth()
    {
        var root = NewRoot();
        var back = AddPanel(root.Transform, "Back", 0);
        var front = AddPanel(root.Transform, "Front", 3);
        Target(back.Transform, "DeepWidget", Vector2.Zero, depth: 50);
        Target(front.Transform, "FrontPanel", Vector2.Zero, depth: 0);
        RunFrames();
        Assert.Equal("FrontPanel", UIEventSystem.Raycast(ScreenOf(Vector2.Zero))?.Name);
    }

    [Fact]
    public void Clipped_out_parts_of_a_widget_get_nothing()
    {
        var root = NewRoot();
        var panel = AddPanel(root.Transform, "View", 1, clip: new Vector4(0, 0, 100, 100));
        Target(panel.Transform, "Wide", Vector2.Zero, depth: 0, size: 300);
        RunFrames();

        // The point is inside the widget, which reaches 150, but outside the clip region, which
        // ends at 50.
        Click(ScreenOf(new Vector2(120, 0)));
        Assert.Empty(_events);
        Click(ScreenOf(new Vector2(20, 0)));
        Assert.Contains("Wide click", _events);
    }

    [Fact]
    public void Drag_moves_from_the_pressed_object_and_passes_over_others_without_a_click()
    {
        var root = NewRoot();
        Target(root.Transform, "Source", new Vector2(-100, 0), depth: 0);
        Target(root.Transform, "Goal", new Vector2(100, 0), depth: 0);
        RunFrames();

        Engine.Input.MousePosition = ScreenOf(new Vector2(-100, 0));
        // Frames run between the input steps, so hover, press and each move are seen one at a
        // time; the two moves then give separate deltas of 20 and 180.
        RunFrames();
        Engine.Input.ReportMouseButton(0, true);
        RunFrames();
        Engine.Input.MousePosition = ScreenOf(new Vector2(-80, 0));
        RunFrames();
        Engine.Input.MousePosition = ScreenOf(new Vector2(100, 0));
        RunFrames();
        Engine.Input.ReportMouseButton(0, false);
        RunFrames();

        Assert.Contains("Source drag 20,0", _events);
        // The pointer is over Goal by now, yet the drag still goes to Source, the object that was
        // pressed.
        Assert.Contains("Source drag 180,0", _events);
        Assert.Contains("Goal dragover Source", _events);
        Assert.DoesNotContain(_events, e => e.EndsWith("click"));
        // Goal must not get the release either, since it never got the press.
        Assert.DoesNotContain(_events, e => e.StartsWith("Goal press"));
    }

    [Fact]
    public void The_wheel_scrolls_what_is_under_the_pointer()
    {
        var root = NewRoot();
        Target(root.Transform, "List", Vector2.Zero, depth: 0);
        RunFrames();
        Engine.Input.MousePosition = ScreenOf(Vector2.Zero);
        // Only the vertical part reaches the listener, with its sign kept.
        Engine.Input.ReportScroll(new Vector2(0, -2));
        RunFrames();
        Assert.Contains("List scroll -2", _events);
    }

    [Fact]
    public void Clicking_nothing_drops_the_focus()
    {
        var root = NewRoot();
        Target(root.Transform, "Field", Vector2.Zero, depth: 0);
        RunFrames();
        Click(ScreenOf(Vector2.Zero));
        Assert.Equal("Field", UIEventSystem.SelectedObject?.Name);
        // The point is far outside the 100-unit field, so the press hits nothing and clears the
        // selection.
        Click(ScreenOf(new Vector2(400, 300)));
        Assert.Null(UIEventSystem.SelectedObject);
        Assert.Equal("Field select False", _events.Last());
    }
}
