/*
 * Gives each UI test a private engine, a surface that records drawing, and helpers to build nodes
 * and act as the user. Tests build a tree with NewRoot, AddPanel and Add, report input through the
 * engine, advance time with RunFrames, then inspect widgets or the surface. Input is written in UI
 * units and turned into pixels by ScreenOf.
 */
using System.Numerics;
using Vexal.UI;

namespace Vexal.Tests.UI;

/// <summary>Base of UI tests: an engine whose headless backend records each frame's drawing on a 1280×720 surface.</summary>
public abstract class UITest : IDisposable
{
    protected const int ScreenWidth = 1280, ScreenHeight = 720;

    private readonly TempFolder _dataDir = new("vexal-ui-");

    protected UITest()
    {
        // The surface comes first because the backend handed to the engine draws on it.
        Surface = new RecordingSurface(ScreenWidth, ScreenHeight);
        // Each frame counts as 1/60 second however long it really takes, so 60 frames are one
        // second. The 60.0 matters: integer division would give 0.
        Engine = new Engine(new EngineOptions
        {
            SimulatedFrameSeconds = 1 / 60.0,
            PersistentDataPath = _dataDir.Combine("data"),
            Backend = new HeadlessBackend(ScreenWidth, ScreenHeight) { Surface = Surface },
        });
    }

    protected Engine Engine { get; }

    protected RecordingSurface Surface { get; }

    protected void RunFrames(int count = 1)
    {
        for (int i = 0; i < count; i++)
            Engine.Frame();
    }

    /// <summary>A root one pixel per unit (flexible, within limits at 720 px) with an event system.</summary>
    protected static UIRoot NewRoot(UIScaling scaling = UIScaling.Flexible, int manualHeight = 720)
    {
        var node = new Scenode("UI Root");
        var root = node.AddComponent<UIRoot>();
        root.scalingStyle = scaling;
        root.manualHeight = manualHeight;
        node.AddComponent<UIEventSystem>();
        return root;
    }

    /// <summary>
    /// The position is local to the parent, and the size is in UI units.
    /// </summary>
    protected static T Add<T>(Transform parent, string name, Vector2 position = default, int width = 100, int height = 100, int depth = 0) where T : UIWidget, new()
    {
        var node = new Scenode(name);
        node.Transform.SetParent(parent, worldPositionStays: false);
        node.Transform.LocalPosition = new Vector3(position, 0);
        var widget = node.AddComponent<T>();
        widget.width = width;
        widget.height = height;
        widget.depth = depth;
        return widget;
    }

    /// <summary>
    /// The clip is centre x, centre y, width and height. Without one, the panel's clipping is left
    /// as it was created.
    /// </summary>
    protected static UIPanel AddPanel(Transform parent, string name, int depth, Vector4? clip = null)
    {
        var node = new Scenode(name);
        node.Transform.SetParent(parent, worldPositionStays: false);
        var panel = node.AddComponent<UIPanel>();
        panel.depth = depth;
        if (clip is { } region)
        {
            panel.clipping = UIClipping.SoftClip;
            panel.baseClipRegion = region;
        }
        return panel;
    }

    /// <summary>The screen point of a UI point for a one-pixel-per-unit root on this screen.</summary>
    protected static Vector2 ScreenOf(Vector2 ui) => new(ScreenWidth / 2f + ui.X, ScreenHeight / 2f - ui.Y);

    /// <summary>Moves the pointer, then presses and releases the left button across frames.</summary>
    protected void Click(Vector2 screen)
    {
        // Move, press and release each get a frame, so the UI sees them as separate states. The
        // pointer stays at the point afterwards.
        Engine.Input.MousePosition = screen;
        RunFrames();
        Engine.Input.ReportMouseButton(0, true);
        RunFrames();
        Engine.Input.ReportMouseButton(0, false);
        RunFrames();
    }

    /// <summary>
    /// Filters lazily, so the calls are read when the result is enumerated; colours must match
    /// exactly.
    /// </summary>
    protected IEnumerable<DrawCall> CallsTinted(Color color) => Surface.Calls.Where(c => c.Color == color);

    public virtual void Dispose()
    {
        // The engine goes before the folder that holds its data path.
        Engine.Dispose();
        GC.SuppressFinalize(this);
        _dataDir.Dispose();
    }
}
