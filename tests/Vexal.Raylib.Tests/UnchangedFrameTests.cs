/*
 * Checks when the window backend draws a frame and when it skips one, using its counters of
 * presented and skipped frames. Each test first runs some frames so that start-up drawing is over,
 * notes the counter, and then compares the difference after a known number of frames. Two tests
 * use the shared window from the base class; the one with skipping off opens an engine of its own.
 */
using Vexal.UI;

namespace Vexal.Raylib.Tests;

/// <summary>Frames that would show what the window shows already are left undrawn; any change is drawn.</summary>
public class UnchangedFrameTests : WindowTest
{
    private UILabel Label(UIRoot root, string name, float y, string text)
    {
        var node = new Scenode(name);
        node.Transform.SetParent(root.Transform, worldPositionStays: false);
        node.Transform.LocalPosition = new System.Numerics.Vector3(0, y, 0);
        var label = node.AddComponent<UILabel>();
        label.width = 300;
        label.height = 60;
        label.fontSize = 40;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// Reads the 300 by 60 pixels around a label centred at this UI height. UI y points up and
    /// screen y down, so 80 gives a top row of 180 - 80 - 30 = 70.
    /// </summary>
    private byte[] Area(float uiY) => Window.ReadScreenPixels(ScreenWidth / 2 - 150, (int)(ScreenHeight / 2 - uiY) - 30, 300, 60);

    [WindowFact]
    public void A_still_frame_is_not_drawn_again_and_a_frame_where_one_label_changes_is()
    {
        _ = Window;
        var root = new Scenode("UI Root").AddComponent<UIRoot>();
        var still = Label(root, "Still", 80, "unchanged");
        var counter = Label(root, "Counter", -80, "ned"); // glyphs the other label has: the atlas stays as it is
        RunFrames(3);
        var stillBefore = Area(80);
        var counterBefore = Area(-80);
        long presented = Window.PresentedFrames, skipped = Window.SkippedFrames;

        RunFrames(5);
        Assert.Equal(presented, Window.PresentedFrames);
        Assert.Equal(skipped + 5, Window.SkippedFrames);

        // The same three letters in another order change the picture without needing a new glyph.
        counter.Text = "den";
        RunFrames(1);

        Assert.Equal(presented + 1, Window.PresentedFrames);
        Assert.NotEqual(counterBefore, Area(-80));
        // The redrawn frame must also hold the label that did not change, not just the one that
        // did.
        Assert.Equal(stillBefore, Area(80));
        Assert.Equal("unchanged", still.Text);
    }

    [WindowFact]
    public void An_unchanged_frame_is_drawn_again_when_the_window_was_exposed()
    {
        _ = Window;
        var root = new Scenode("UI Root").AddComponent<UIRoot>();
        Label(root, "Still", 0, "unchanged");
        RunFrames(3);
        long presented = Window.PresentedFrames;

        XTestInput.CoverScreenAMoment();
        // The exposure arrives from the X server in real time, so the number of frames until the
        // redraw is not fixed.
        RunUntil(() => Window.PresentedFrames > presented, "the exposed window is drawn again");
        RunFrames(3);

        // Exactly one more: the exposure causes a single redraw, and the three frames after it are
        // skipped again.
        Assert.Equal(presented + 1, Window.PresentedFrames);
    }

    [WindowFact]
    public void With_skipping_off_every_frame_is_drawn()
    {
        using var engine = OwnEngine(skip: false);
        engine.Frame();
        long presented = ((Vexal.Raylib.Window.WindowBackend)engine.Backend).PresentedFrames;
        for (int i = 0; i < 4; i++)
            engine.Frame();
        Assert.Equal(presented + 4, ((Vexal.Raylib.Window.WindowBackend)engine.Backend).PresentedFrames);
    }

    /// <summary>
    /// A separate engine is needed because the base class's window options do not set
    /// SkipUnchangedFrames. Its data goes in a subfolder of the test's own folder, and the caller
    /// must dispose it.
    /// </summary>
    private Engine OwnEngine(bool skip) => new(new EngineOptions
    {
        SimulatedFrameSeconds = 1 / 60.0,
        PersistentDataPath = Path.Combine(DataDir, "own"),
        Backend = new Vexal.Raylib.Window.WindowBackend(new Vexal.Raylib.Window.WindowOptions { Width = 200, Height = 100, VSync = false, Audio = false, SkipUnchangedFrames = skip }),
    });
}
