using Vexal.Raylib.Window;

namespace Vexal.Raylib.Tests;

/// <summary>Base of tests that open a window: an engine on a <see cref="WindowBackend"/> with simulated time.</summary>
public abstract class WindowTest : IDisposable
{
    protected const int ScreenWidth = 640, ScreenHeight = 360;

    private readonly TempFolder _dataDir = new("vexal-window-");
    private Engine? _engine;
    private WindowBackend? _window;

    protected string DataDir => _dataDir.Path;

    /// <summary>The window's title, to find it on the X server.</summary>
    protected string Title => GetType().Name;

    /// <summary>Opens the window on first use, so that skipped tests never touch the display.</summary>
    protected WindowBackend Window
    {
        get
        {
            if (_window is null)
            {
                _window = new WindowBackend(new WindowOptions { Width = ScreenWidth, Height = ScreenHeight, Title = Title, VSync = false });
                _engine = new Engine(new EngineOptions
                {
                    SimulatedFrameSeconds = 1 / 60.0,
                    PersistentDataPath = _dataDir.Combine("data"),
                    Backend = _window,
                });
            }
            return _window;
        }
    }

    protected Engine Engine
    {
        get
        {
            _ = Window;
            return _engine!;
        }
    }

    protected void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
            Engine.Frame();
    }

    /// <summary>Runs frames until the condition holds; fails after the limit (the X server answers in real time).</summary>
    protected void RunUntil(Func<bool> condition, string what, double timeoutSeconds = 5) =>
        Frames.RunUntil(Engine, condition, what, timeoutSeconds, pauseMilliseconds: 5);

    /// <summary>The pixel at (x, y) of the last frame, top-left origin.</summary>
    protected Color32 PixelAt(int x, int y)
    {
        var p = Window.ReadScreenPixels(x, y, 1, 1);
        return new Color32(p[0], p[1], p[2], p[3]);
    }

    /// <summary>Asserts the colour of each pixel of the last frame; the failure lists every pixel that differs.</summary>
    protected void AssertPixels(params (Color32 Colour, int X, int Y)[] expected)
    {
        var wrong = expected.Select(e => (e.Colour, e.X, e.Y, Found: PixelAt(e.X, e.Y))).Where(e => !e.Found.Equals(e.Colour))
            .Select(e => $"({e.X}, {e.Y}) is {e.Found}, not {e.Colour}").ToArray();
        Assert.True(wrong.Length == 0, string.Join("; ", wrong));
    }

    public virtual void Dispose()
    {
        _engine?.Dispose();
        GC.SuppressFinalize(this);
        _dataDir.Dispose();
    }
}
