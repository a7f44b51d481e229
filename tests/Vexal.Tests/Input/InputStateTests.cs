/*
 * Reports raw key, mouse, scroll and text input to the engine, then steps frames by hand and reads
 * the outcome through the static Vexal.Input. The order matters: reports come before the Frame
 * call that makes them readable. The clipboard test needs no frame, as the text is in the backend
 * as soon as it is set.
 */
using System.Numerics;

namespace Vexal.Tests.Input;

public sealed class InputStateTests : EngineTest
{
    [Fact]
    public void A_press_and_release_within_one_frame_still_counts_as_a_press_then_a_release()
    {
        Engine.Input.ReportKey(KeyCode.Escape, pressed: true);
        Engine.Input.ReportKey(KeyCode.Escape, pressed: false);
        Engine.Input.ReportMouseButton(0, pressed: true);
        Engine.Input.ReportMouseButton(0, pressed: false);

        Engine.Frame();
        Assert.True(Vexal.Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Vexal.Input.GetKey(KeyCode.Escape));
        Assert.False(Vexal.Input.GetKeyUp(KeyCode.Escape));
        Assert.True(Vexal.Input.GetMouseButtonDown(0));

        // No new report is made here: the release sent before the first frame surfaces one frame
        // late, so a quick tap still reads as held for one whole frame.
        Engine.Frame();
        Assert.False(Vexal.Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Vexal.Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Vexal.Input.GetKey(KeyCode.Escape));
        Assert.True(Vexal.Input.GetMouseButtonUp(0));

        Engine.Frame();
        Assert.False(Vexal.Input.GetKeyUp(KeyCode.Escape) || Vexal.Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void Held_keys_scroll_and_typed_text_last_as_long_as_they_should()
    {
        Engine.Input.ReportKey(KeyCode.A, pressed: true);
        Engine.Input.ReportScroll(new Vector2(0, 2));
        Engine.Input.ReportTyped("سلام");
        Engine.Frame();
        Assert.Equal(new Vector2(0, 2), Vexal.Input.MouseScrollDelta);
        Assert.Equal("سلام", Vexal.Input.InputString);

        // Without a release report the key stays held, while its down edge, the scroll and the
        // typed text last one frame.
        Engine.Frame();
        Assert.True(Vexal.Input.GetKey(KeyCode.A));
        Assert.False(Vexal.Input.GetKeyDown(KeyCode.A));
        Assert.Equal(Vector2.Zero, Vexal.Input.MouseScrollDelta);
        Assert.Equal("", Vexal.Input.InputString);
        Assert.Equal(0, Vexal.Input.TouchCount);
    }

    [Fact]
    public void The_clipboard_goes_through_the_backend()
    {
        Vexal.Input.Clipboard = "复制 نسخ";
        Assert.Equal("复制 نسخ", Engine.Backend.ClipboardText);
    }
}
