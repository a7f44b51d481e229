/*
 * Drives the interactive widgets as a user would, with pointer, keys and typed text, and checks
 * their values, their callbacks and what they display. Each test builds a widget with a collider
 * so that clicks can reach it, subscribes to its events, and runs a frame before the first input.
 * Clicks aim at UI points through ScreenOf, so the expected results follow from the positions and
 * sizes given at set-up.
 */
using System.Numerics;
using Vexal.UI;

namespace Vexal.Tests.UI;

public class WidgetTests : UITest
{
    /// <summary>
    /// Label, collider and input share one node, so a click on the text focuses the field. A limit
    /// of 0 lets text of any tested length through.
    /// </summary>
    private UIInput NewInput(UIRoot root, int limit = 0)
    {
        var label = Add<UILabel>(root.Transform, "Field", Vector2.Zero, width: 300, height: 40);
        label.Scenode.AddComponent<UICollider>();
        var input = label.Scenode.AddComponent<UIInput>();
        input.label = label;
        input.defaultText = "Type here";
        input.characterLimit = limit;
        return input;
    }

    [Fact]
    public void Input_field_takes_typed_text_only_while_focused_with_backspace_and_submit()
    {
        var root = NewRoot();
        var input = NewInput(root);
        var changes = new List<string>();
        var submits = new List<string>();
        input.onChange.Add(changes.Add);
        input.onSubmit.Add(submits.Add);
        RunFrames();
        Assert.Equal("Type here", input.label!.Text);

        // Typed before the field has focus, so it must be dropped and not kept for later.
        Engine.Input.ReportTyped("ignored");
        RunFrames();
        Assert.Equal("", input.Value);

        Click(ScreenOf(Vector2.Zero));
        Assert.True(input.IsSelected);
        // The backspace removes the d, which leaves abc with the caret behind its third character.
        Engine.Input.ReportTyped("abd\bc");
        RunFrames();
        Assert.Equal("abc", input.Value);
        Assert.Equal(3, input.CaretPosition);
        Assert.Equal(3, input.label.CaretIndex);

        // Arrow and character arrive in the same frame, and the arrow counts first: the caret goes
        // from 3 to 2 and X lands between b and c.
        Engine.Input.ReportKey(KeyCode.LeftArrow, true);
        Engine.Input.ReportTyped("X");
        RunFrames();
        Engine.Input.ReportKey(KeyCode.LeftArrow, false);
        // The newline submits the text and is not added to it.
        Engine.Input.ReportTyped("\n");
        RunFrames();
        Assert.Equal("abXc", input.Value);
        Assert.Equal(["abXc"], submits);
        Assert.Equal("abXc", changes[^1]);
        Assert.Equal("abXc", input.label.Text);
    }

    [Fact]
    public void Input_field_keeps_its_character_limit()
    {
        var root = NewRoot();
        var input = NewInput(root, limit: 4);
        RunFrames();
        // Focus is set directly, with no click. The limit holds both for typing and for values
        // assigned in code; each keeps the first four characters.
        input.IsSelected = true;
        Engine.Input.ReportTyped("abcdef");
        RunFrames();
        Assert.Equal("abcd", input.Value);
        input.Value = "123456";
        Assert.Equal("1234", input.Value);
    }

    [Fact]
    public void Slider_takes_the_value_under_the_pointer_and_reports_changes()
    {
        var root = NewRoot();
        var track = Add<UITexture>(root.Transform, "Slider", Vector2.Zero, width: 200, height: 20);
        track.Scenode.AddComponent<UICollider>();
        // Starts at the track's left edge and is anchored there, so a change of width moves only
        // its right end.
        var fill = Add<UITexture>(track.Transform, "Fill", new Vector2(-100, 0), width: 200, height: 20);
        fill.pivot = UIPivot.Left;
        var slider = track.Scenode.AddComponent<UISlider>();
        slider.backgroundWidget = track;
        slider.foregroundWidget = fill;
        var values = new List<float>();
        slider.onChange.Add(values.Add);
        RunFrames();

        // The track spans x -100 to 100, so 50 gives (50 + 100) / 200 = 0.75 and a fill of 150.
        // The click lasts several frames but must report a single change.
        Click(ScreenOf(new Vector2(50, 0)));
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(150, fill.width);
        Assert.Equal(0.75f, Assert.Single(values), 3);

        // Five steps put the stops at 0, 0.25, 0.5, 0.75 and 1, and 0.3 snaps to the nearest.
        slider.numberOfSteps = 5;
        slider.Value = 0.3f;
        Assert.Equal(0.25f, slider.Value, 3);
    }

    [Fact]
    public void Toggle_group_keeps_one_on_and_reports_each_change()
    {
        var root = NewRoot();
        var toggles = new UIToggle[3];
        var log = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var box = Add<UITexture>(root.Transform, $"T{i}", new Vector2(i * 150, 0));
            box.Scenode.AddComponent<UICollider>();
            var mark = Add<UITexture>(box.Transform, "Mark", Vector2.Zero, 20, 20, depth: 1);
            var toggle = box.Scenode.AddComponent<UIToggle>();
            toggle.group = 7;
            toggle.activeSprite = mark;
            toggle.startsActive = i == 0;
            // The loop has one i for all its turns, so a callback that read it later would see 3;
            // this local is fresh each turn.
            string name = $"T{i}";
            toggle.onChange.Add(on => log.Add($"{name} {on}"));
            toggles[i] = toggle;
        }
        RunFrames();
        Assert.Equal([true, false, false], toggles.Select(t => t.Value));
        Assert.Equal(0f, toggles[1].activeSprite!.Alpha);

        Click(ScreenOf(new Vector2(150, 0)));
        Assert.Equal([false, true, false], toggles.Select(t => t.Value));
        // The old toggle reports before the new one, and the starting state reported nothing, or
        // the log would hold more entries.
        Assert.Equal(["T0 False", "T1 True"], log);
        Assert.Same(toggles[1], UIToggle.GetActiveToggle(7));

        // A click on the toggle that is already on must not leave the group with none on.
        Click(ScreenOf(new Vector2(150, 0)));
        Assert.True(toggles[1].Value);
    }

    [Fact]
    public void Popup_list_opens_on_click_and_reports_the_chosen_item_with_its_data()
    {
        var root = NewRoot();
        var face = Add<UITexture>(root.Transform, "Popup", Vector2.Zero, width: 200, height: 40);
        face.Scenode.AddComponent<UICollider>();
        var shown = Add<UILabel>(face.Transform, "Shown", Vector2.Zero, 180, 40, depth: 1);
        var popup = face.Scenode.AddComponent<UIPopupList>();
        popup.textLabel = shown;
        popup.itemHeight = 30;
        popup.AddItem("Red", "#f00");
        popup.AddItem("Green", "#0f0");
        popup.AddItem("Blue", "#00f");
        (string, object?)? chosen = null;
        popup.onChange.Add(c => chosen = c);
        RunFrames();
        // With nothing chosen yet, the first item is shown.
        Assert.Equal("Red", shown.Text);

        Click(ScreenOf(Vector2.Zero));
        Assert.True(popup.IsOpen);
        // The list hangs below the popup: the third row's middle is 20 + 2.5 rows down.
        Click(ScreenOf(new Vector2(0, -20 - 75)));
        Assert.Equal(("Blue", "#00f"), chosen);
        Assert.Equal("Blue", shown.Text);
        RunFrames();
        Assert.False(popup.IsOpen);

        Click(ScreenOf(Vector2.Zero));
        Assert.True(popup.IsOpen);
        // A point on the screen but outside both the popup and its list: clicking there closes the
        // list.
        Click(ScreenOf(new Vector2(500, 300)));
        RunFrames();
        Assert.False(popup.IsOpen);
    }

    [Fact]
    public void Button_shows_each_state_and_SetState_immediate_skips_the_fade()
    {
        var root = NewRoot();
        var face = Add<UITexture>(root.Transform, "Button", Vector2.Zero);
        face.color = Color.White;
        face.Scenode.AddComponent<UICollider>();
        var button = face.Scenode.AddComponent<UIButton>();
        button.hover = Color.Yellow;
        button.pressed = Color.Red;
        button.disabledColor = Color.Gray;
        int clicks = 0;
        button.onClick.Add(_ => clicks++);
        RunFrames();

        Engine.Input.MousePosition = ScreenOf(Vector2.Zero);
        // Twenty frames, a third of a second, let the fade finish, since the colour is compared
        // exactly.
        RunFrames(20);
        Assert.Equal(UIButtonState.Hover, button.State);
        Assert.Equal(Color.Yellow, face.color);
        Engine.Input.ReportMouseButton(0, true);
        RunFrames(20);
        Assert.Equal(Color.Red, face.color);
        // The click counts on release, with the pointer still over the button.
        Engine.Input.ReportMouseButton(0, false);
        RunFrames();
        Assert.Equal(1, clicks);

        // No frame runs before the check, so the colour must be set within the call and not by a
        // fade.
        button.SetState(UIButtonState.Disabled, immediate: true);
        Assert.Equal(Color.Gray, face.color);
        // Turns the button off for input, so the next click leaves the count at 1.
        button.IsEnabled = false;
        Click(ScreenOf(Vector2.Zero));
        Assert.Equal(1, clicks);
    }
}
