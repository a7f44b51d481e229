/*
 * Builds small widget scenes in a real window, then checks them from both ends: colours read back
 * from the screen, and input sent through the X server. Box gives its widgets a click handler that
 * adds the node's name to one shared list, which the click test reads as a running history. The X
 * server delivers events in real time while the engine advances by simulated frames, so the input
 * helpers wait for a visible effect before they take the next step. BuildScene has to run before
 * the tests that look up its nodes by path.
 */
using System.Numerics;
using Vexal.UI;

namespace Vexal.Raylib.Tests;

/// <summary>The UI drawn through the window's canvas, and real pointer input reaching its widgets.</summary>
public class UIWindowTests : WindowTest
{
    /// <summary>
    /// Names of clicked nodes in order of arrival. The list is not cleared between clicks, so
    /// assertions compare the whole history.
    /// </summary>
    private readonly List<string> _clicks = [];

    private UITexture Box(Transform parent, string name, Vector2 at, Color color, int depth)
    {
        var node = new Scenode(name);
        node.Transform.SetParent(parent, worldPositionStays: false);
        node.Transform.LocalPosition = new Vector3(at, 0);
        var box = node.AddComponent<UITexture>();
        box.width = 120;
        box.height = 80;
        box.color = color;
        box.depth = depth;
        node.AddComponent<UICollider>();
        UIEventListener.Get(node).onClick = go => _clicks.Add(go.Name);
        return box;
    }

    /// <summary>Window pixels of a UI point: one pixel a unit, origin at the window's centre, y up.</summary>
    private static (int X, int Y) Pixel(float x, float y) => ((int)(ScreenWidth / 2 + x), (int)(ScreenHeight / 2 - y));

    /// <summary>
    /// Back spans x from -160 to -40 and Front from -100 to 20, so they overlap between -100 and
    /// -40, where depth decides. The clipped box is 120 by 80 inside a 60 by 60 clip region around
    /// x = 180, so parts of it are cut off on all sides.
    /// </summary>
    private void BuildScene()
    {
        // The getter creates the window and the engine on first use, so both exist before the
        // first node is made.
        _ = Window;
        var root = new Scenode("UI Root").AddComponent<UIRoot>();
        root.Scenode.AddComponent<UIEventSystem>();
        Box(root.Transform, "Back", new Vector2(-100, 0), new Color(1, 0, 0), depth: 0);
        Box(root.Transform, "Front", new Vector2(-40, 0), new Color(0, 1, 0), depth: 1);
        var clipNode = new Scenode("Clip");
        clipNode.Transform.SetParent(root.Transform, false);
        clipNode.Transform.LocalPosition = new Vector3(180, 0, 0);
        var panel = clipNode.AddComponent<UIPanel>();
        panel.depth = 2;
        panel.clipping = UIClipping.SoftClip;
        panel.baseClipRegion = new Vector4(0, 0, 60, 60);
        Box(clipNode.Transform, "Clipped", Vector2.Zero, new Color(0, 0, 1), depth: 0);
        RunFrames(2);
    }

    [WindowFact]
    public void Widgets_draw_in_depth_order_and_panels_clip_on_the_screen()
    {
        BuildScene();
        // At -150 only Back is present, while -60 lies in the overlap and must show Front.
        Assert.Equal(new Color32(255, 0, 0, 255), PixelAt(Pixel(-150, 0).X, Pixel(-150, 0).Y));
        Assert.Equal(new Color32(0, 255, 0, 255), PixelAt(Pixel(-60, 0).X, Pixel(-60, 0).Y));
        Assert.Equal(new Color32(0, 0, 255, 255), PixelAt(Pixel(180, 20).X, Pixel(180, 20).Y));
        // 35 units up is inside the box, which reaches 40, but outside the clip region, which ends
        // at 30.
        var outsideClip = PixelAt(Pixel(180, 35).X, Pixel(180, 35).Y);
        Assert.Equal(0, outsideClip.B);
    }

    [WindowFact]
    public void A_click_held_across_frames_reaches_the_topmost_widget_and_clipped_parts_get_none()
    {
        BuildScene();
        ClickAt(Pixel(-60, 0));
        Assert.Equal(["Front"], _clicks);
        ClickAt(Pixel(-150, 0));
        Assert.Equal(["Front", "Back"], _clicks);
        // This click must add nothing. The next one, inside the clip region, shows that the box
        // does take clicks, and the final list holds its name just once.
        ClickAt(Pixel(180, 35));
        ClickAt(Pixel(180, 0));
        Assert.Equal(["Front", "Back", "Clipped"], _clicks);
    }

    [WindowFact]
    public void Typing_goes_into_the_focused_field_and_the_wheel_scrolls_the_view_under_the_pointer()
    {
        BuildScene();
        var root = UIRoot.All.Single();
        var field = new Scenode("Field");
        field.Transform.SetParent(root.Transform, false);
        field.Transform.LocalPosition = new Vector3(-100, 120, 0);
        var label = field.AddComponent<UILabel>();
        label.width = 200;
        label.height = 40;
        field.AddComponent<UICollider>();
        var input = field.AddComponent<UIInput>();
        input.label = label;
        var scroll = Scenode.Find("UI Root/Clip")!;
        var view = scroll.AddComponent<UIScrollView>();
        view.restrictWithinPanel = false;
        Scenode.Find("UI Root/Clip/Clipped")!.AddComponent<UIDragScrollView>();
        RunFrames(2);

        ClickAt(Pixel(-100, 120));
        Assert.True(input.IsSelected);
        // The X keysyms for a, b, backspace and c, so the text goes a, ab, a, ac. Frames run after
        // each press and each release so that the engine can see them as separate changes.
        foreach (var key in new ulong[] { 0x61, 0x62, 0xFF08, 0x63 })
        {
            XTestInput.Key(key, press: true);
            RunFrames(2);
            XTestInput.Key(key, press: false);
            RunFrames(2);
        }
        RunUntil(() => input.Value == "ac", "typing a, b, backspace, c leaves \"ac\"");
        Assert.Equal("ac", label.Text);

        var before = scroll.Transform.LocalPosition.Y;
        XTestInput.MoveMouse(Window, Pixel(180, 0).X, Pixel(180, 0).Y);
        // The wheel acts on what lies under the pointer, so the scroll must wait until the engine
        // has seen the move.
        RunUntil(() => Engine.Input.MousePosition == new Vector2(Pixel(180, 0).X, Pixel(180, 0).Y), "the pointer reaches the clipped box");
        // One press and release of button 5 is one wheel notch downwards, which is expected to
        // raise the content's Y.
        XTestInput.Button(5, press: true);
        XTestInput.Button(5, press: false);
        RunUntil(() => scroll.Transform.LocalPosition.Y != before, "the wheel moves the scroll view");
        Assert.True(scroll.Transform.LocalPosition.Y > before);
    }

    [WindowFact]
    public void A_label_draws_in_its_own_font_falling_back_to_the_default_faces_for_other_scripts()
    {
        _ = Window;
        var mono = Font.FromFile("/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf");
        Assert.NotNull(mono);
        var canvas = Window.Canvas;
        // Four narrow and four wide letters measure the same only in the fixed-width font; the
        // default face, checked next, must tell them apart.
        Assert.Equal(canvas.MeasureText("iiii", 20, mono).X, canvas.MeasureText("MMMM", 20, mono).X, 2);
        Assert.NotEqual(canvas.MeasureText("iiii", 20).X, canvas.MeasureText("MMMM", 20).X);

        var root = new Scenode("UI Root").AddComponent<UIRoot>();
        var node = new Scenode("Label");
        node.Transform.SetParent(root.Transform, false);
        var label = node.AddComponent<UILabel>();
        label.font = mono;
        label.fontSize = 24;
        label.width = 300;
        label.height = 40;
        label.alignment = TextAnchor.MiddleLeft;
        label.Text = "iiii 中文";
        RunFrames(2);
        // Reads just the label's own 300 by 40 area, so a row in Lit is 300 pixels long, not the
        // screen's width.
        var pixels = Window.ReadScreenPixels(ScreenWidth / 2 - 150, ScreenHeight / 2 - 20, 300, 40);
        int Lit(int x0, int x1)
        {
            int n = 0;
            for (int y = 0; y < 40; y++)
                for (int x = x0; x < x1; x++)
                    n += pixels[(y * 300 + x) * 4] > 128 ? 1 : 0;
            return n;
        }
        float latin = canvas.MeasureText("iiii ", 24, mono).X;
        Assert.InRange(Lit(0, (int)latin), 20, 400);
        // Two ideographs at size 24 take about 48 pixels, so lit pixels in this stretch show that
        // the fallback face drew them.
        Assert.InRange(Lit((int)latin, (int)latin + 48), 60, 1200);
    }

    /// <summary>
    /// Moves, presses and releases, waiting at each stage until the engine reports the new state.
    /// The button stays down for at least two more frames, so the click spans several. Zero new
    /// clicks are accepted because clipped places give none; more than one fails here.
    /// </summary>
    private void ClickAt((int X, int Y) at)
    {
        int before = _clicks.Count;
        XTestInput.MoveMouse(Window, at.X, at.Y);
        RunUntil(() => Engine.Input.MousePosition == new Vector2(at.X, at.Y), $"the pointer reaches {at}");
        XTestInput.Button(1, press: true);
        RunUntil(() => Engine.Input.GetMouseButton(0), "the button is held");
        RunFrames(2);
        XTestInput.Button(1, press: false);
        RunUntil(() => !Engine.Input.GetMouseButton(0), "the button is released");
        RunFrames(2);
        Assert.InRange(_clicks.Count, before, before + 1);
    }
}
