/*
 * Sends synthetic X events to the real window and checks that they reach the engine's InputState.
 * Events arrive asynchronously, so the tests do not count frames to the arrival but poll with
 * RunUntil, whose text says what was awaited. Most tests call PointInside first, which puts the
 * pointer in the window and proves that events flow.
 */
using System.Numerics;

namespace Vexal.Raylib.Tests;

public class InputTests : WindowTest
{
    private const ulong KeysymA = 0x61, KeysymBackspace = 0xFF08, KeysymEscape = 0xFF1B;

    private InputState State => Engine.Input;

    private void PointInside()
    {
        // The pointer must be over the window, or the X server may deliver buttons and keys
        // elsewhere.
        XTestInput.MoveMouse(Window, 100, 50);
        RunUntil(() => State.MousePosition == new Vector2(100, 50), "the mouse position reaches the engine");
    }

    [WindowFact]
    public void MousePosition_and_a_held_button_reach_the_InputState()
    {
        PointInside();
        XTestInput.MoveMouse(Window, 321, 123);
        RunUntil(() => State.MousePosition == new Vector2(321, 123), "the mouse moves to (321, 123), top-left origin");

        // X numbers the left button 1 and the right button 3, while the engine calls them 0 and 1.
        XTestInput.Button(1, press: true);
        RunUntil(() => State.GetMouseButton(0), "the left button is held");
        // RunUntil has just stopped in the frame where the press showed up, the only one in which
        // Down is true; two frames later only the held state remains.
        Assert.True(State.GetMouseButtonDown(0));
        RunFrames(2);
        Assert.True(State.GetMouseButton(0));
        Assert.False(State.GetMouseButtonDown(0));
        XTestInput.Button(1, press: false);
        RunUntil(() => !State.GetMouseButton(0), "the left button is released");
        Assert.True(State.GetMouseButtonUp(0));

        XTestInput.Button(3, press: true);
        RunUntil(() => State.GetMouseButton(1), "the right button is held as button 1");
        XTestInput.Button(3, press: false);
        RunUntil(() => !State.GetMouseButton(1), "the right button is released");
    }

    [WindowFact]
    public void Wheel_scrolls_up()
    {
        PointInside();
        // X reports one wheel notch upwards as a press and release of button 4.
        XTestInput.Button(4, press: true);
        XTestInput.Button(4, press: false);
        RunUntil(() => State.MouseScrollDelta.Y > 0, "the wheel turn arrives");
        RunFrames(1);
        // The scroll delta belongs to a single frame and must fall back to zero without a further
        // event.
        Assert.Equal(Vector2.Zero, State.MouseScrollDelta);
    }

    [WindowFact]
    public void Held_key_is_down_then_up_and_types_its_character()
    {
        PointInside();
        var typed = "";
        XTestInput.Key(KeysymA, press: true);
        // Typed characters are added up at each poll, since the character and the held key need
        // not show in the same frame.
        RunUntil(() => (typed += State.TypedCharacters).Length > 0 && State.GetKey(KeyCode.A), "the A key is held and typed");
        Assert.Equal("a", typed);
        RunFrames(2);
        Assert.True(State.GetKey(KeyCode.A));
        XTestInput.Key(KeysymA, press: false);
        RunUntil(() => State.GetKeyUp(KeyCode.A), "the A key is released");
        Assert.False(State.AnyKey);
    }

    [WindowFact]
    public void Key_tapped_between_two_frames_is_still_pressed_then_released()
    {
        PointInside();
        XTestInput.Key(KeysymA, press: true);
        XTestInput.Key(KeysymA, press: false);
        bool down = false, upLater = false;
        RunUntil(() =>
        {
            // Tested before down is updated, so an up in the same frame as the down does not
            // count. Down in frame 5 and up in frame 6 passes; both in frame 5 alone keeps
            // waiting.
            upLater |= down && State.GetKeyUp(KeyCode.A);
            down |= State.GetKeyDown(KeyCode.A);
            return upLater;
        }, "a tapped key shows as down in one frame and up in a later one");
    }

    [WindowFact]
    public void Backspace_types_a_control_character_and_escape_does_not_close_the_window()
    {
        PointInside();
        var typed = "";
        bool escape = false;
        XTestInput.Key(KeysymBackspace, press: true);
        XTestInput.Key(KeysymBackspace, press: false);
        // Escape stays pressed until the poll has seen it and is released only afterwards.
        XTestInput.Key(KeysymEscape, press: true);
        RunUntil(() =>
        {
            typed += State.TypedCharacters;
            escape |= State.GetKeyDown(KeyCode.Escape);
            return escape && typed.Length > 0;
        }, "backspace types '\\b' and escape is pressed");
        XTestInput.Key(KeysymEscape, press: false);
        // Leaves a few frames in which a close request caused by Escape would have shown.
        RunFrames(3);
        Assert.Equal("\b", typed);
        Assert.False(Window.CloseRequested);
        Assert.False(Engine.HasQuit);
    }

    [WindowFact]
    public void Focus_changes_reach_the_engine()
    {
        PointInside();
        XTestInput.Focus(Title);
        RunUntil(() => Engine.IsFocused, "the window has the focus");
        // Passing null takes the focus away from the window without giving it to another one by
        // title.
        XTestInput.Focus(null);
        RunUntil(() => !Engine.IsFocused, "the window lost the focus");
        XTestInput.Focus(Title);
        RunUntil(() => Engine.IsFocused, "the window has the focus again");
    }
}
