using Raylib_cs;
using Vexal.Raylib.Audio;
using Vexal.Raylib.Drawing;
using Vexal.Raylib.Input;
using Vexal.Raylib.Text;
using RL = Raylib_cs.Raylib;

namespace Vexal.Raylib.Window;

/// <summary>
/// Runs the engine in a desktop window: input, clipboard, focus and close from the window, each frame
/// recorded by the engine's render pass and then the <see cref="Drawing"/> handlers, and drawn straight
/// to the window only when it differs from the frame on screen (or the window was exposed). Reading
/// pixels draws the shown frame again off-screen. The engine paces frames; the window never waits
/// except for vsync when asked.
/// Every call must come from the thread that created the engine.
/// </summary>
public sealed class WindowBackend : IBackend
{
    private readonly WindowOptions _options;
    private readonly InputPump _input = new();
    private readonly FrameTarget _frame = new();
    private readonly GpuTextures _textures = new();
    private readonly AtlasTextures _atlasTextures = new();
    private readonly AudioDevice _audio = new();
    private readonly QuadSubmitter _submitter = new();
    private FrameRecording _shown = new(), _spare = new();
    private int _shownSerial = -1, _shownTextureChanges = -1;
    private ExposeWatcher? _expose;
    private Engine? _engine;
    private int _mainThreadId;
    private bool _closeRequested;
    private bool _focused = true;
    private bool _disposed;
    private Canvas? _canvas;
    private IntPtr _displayHold;

    /// <summary>
    /// Checks that a display answers (throwing <see cref="DisplayUnavailableException"/> when none does) and
    /// holds a connection to it while the backend lives, so the server cannot reset under the window.
    /// </summary>
    public WindowBackend(WindowOptions? options = null)
    {
        _options = options ?? new WindowOptions();
        if (DisplayProbe.TryConnect(out _displayHold) is { } reason)
            throw new DisplayUnavailableException(reason);
    }

    public string Name => "Window";

    public GraphicsDeviceInfo Graphics { get; private set; } = new("Unknown", 0, "Unknown", 0, "OpenGL");

    /// <summary>Raised once a frame on the main thread, with the canvas to draw the frame on.</summary>
    public event Action<Canvas>? Drawing;

    /// <summary>The drawing surface; drawing works only inside <see cref="Drawing"/> handlers.</summary>
    public Canvas Canvas => _canvas ?? throw NotOpen();

    /// <summary>False when no sound card could be opened: sound is then silently off.</summary>
    public bool AudioAvailable => _audio.IsReady;

    /// <summary>The stream the engine's mix plays through; null without a sound device.</summary>
    internal MixerStream? MixStream => _audio.Stream;

    public bool CloseRequested => _closeRequested;

    public string ClipboardText
    {
        get
        {
            RequireOpen();
            return RL.GetClipboardText_() ?? "";
        }
        set
        {
            RequireOpen();
            RL.SetClipboardText(value ?? "");
        }
    }

    public (int Width, int Height) ScreenSize
    {
        get
        {
            RequireOpen();
            return (RL.GetScreenWidth(), RL.GetScreenHeight());
        }
    }

    /// <summary>Frames drawn to the window, and frames left undrawn because the window already showed them.</summary>
    public long PresentedFrames { get; private set; }

    public long SkippedFrames { get; private set; }

    /// <summary>True while the window is minimised (iconified).</summary>
    public bool IsMinimized => _engine is not null && !_disposed && RL.IsWindowMinimized();

    /// <summary>CPU time the last drawn frame took to hand its quads to the GPU.</summary>
    internal TimeSpan LastSubmitTime { get; private set; }

    /// <summary>How many engine textures have a GPU copy.</summary>
    internal int UploadedTextureCount => _textures.Count;

    /// <summary>Where the window's top-left corner is on the desktop.</summary>
    internal (int X, int Y) DesktopPosition
    {
        get
        {
            RequireOpen();
            var at = RL.GetWindowPosition();
            return ((int)at.X, (int)at.Y);
        }
    }

    public void Initialize(Engine engine)
    {
        if (_engine is not null)
            throw new InvalidOperationException("This window backend already serves an engine; make a new backend for a new engine.");
        _engine = engine;
        _mainThreadId = Environment.CurrentManagedThreadId;

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (_options.VSync)
            flags |= ConfigFlags.VSyncHint;
        if (_options.Resizable)
            flags |= ConfigFlags.ResizableWindow;
        if (_options.FullScreen)
            flags |= ConfigFlags.FullscreenMode;
        RL.SetConfigFlags(flags);
        RL.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!RL.IsWindowReady())
            throw new InvalidOperationException($"The window could not be opened ({_options.Width}×{_options.Height}); check that the X server offers OpenGL (Mesa's libgl1-mesa-dri under Xvfb).");
        RL.SetExitKey(KeyboardKey.Null); // Escape is the back key, not a way out
        RL.SetTargetFPS(0); // the engine paces frames
        Graphics = GraphicsInfoReader.Read();
        _canvas = new Canvas(new TextAtlases(_options.Fonts ?? SystemFonts.LoadDefault()), _textures, _atlasTextures, () => ScreenSize);
        _expose = ExposeWatcher.Find(_displayHold);
        if (_options.Audio)
            _audio.Open(engine.Audio);
        _focused = RL.IsWindowFocused();
    }

    public void PollInput(InputState input)
    {
        RequireOpen();
        // Events were taken from the window at the end of the last frame (when it was shown).
        _closeRequested |= RL.WindowShouldClose();
        bool focused = RL.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            _engine!.SetFocused(focused);
        }
        _input.Pump(input);
    }

    public void Render(Engine engine)
    {
        RequireOpen();
        _textures.ReleaseOrphans();
        _textures.ReleaseRetired();
        _atlasTextures.ReleaseRetired();
        var frame = _spare;
        var canvas = _canvas!;
        canvas.BeginPass(frame, (RL.GetScreenWidth(), RL.GetScreenHeight()));
        try
        {
            engine.Rendering.Render(canvas);
            canvas.DropClips();
            RaiseDrawing(canvas);
        }
        finally
        {
            canvas.EndPass();
        }
        int textureChanges = _textures.Changes + _atlasTextures.Changes;
        bool exposed = _expose?.TakeExposed() ?? false;
        if (_options.SkipUnchangedFrames && !exposed && textureChanges == _shownTextureChanges && frame.SameAs(_shown))
        {
            SkippedFrames++;
            RL.PollInputEvents(); // what showing the frame would have done besides
            return;
        }
        RL.BeginDrawing();
        RL.ClearBackground(FrameTarget.ToRaylib(_options.ClearColor));
        long submitStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _submitter.Submit(frame);
        LastSubmitTime = System.Diagnostics.Stopwatch.GetElapsedTime(submitStart);
        RL.EndDrawing();
        (_shown, _spare) = (frame, _shown);
        _shownSerial++;
        _shownTextureChanges = textureChanges;
        PresentedFrames++;
    }

    private void RaiseDrawing(Canvas canvas)
    {
        if (Drawing is null)
            return;
        foreach (var handler in Drawing.GetInvocationList().Cast<Action<Canvas>>())
        {
            try
            {
                handler(canvas);
            }
            catch (Exception e)
            {
                canvas.DropClips();
                Debug.LogException(e);
            }
        }
    }

    /// <summary>Changes the text in the window's title bar.</summary>
    public void SetTitle(string title)
    {
        RequireOpen();
        RL.SetWindowTitle(title);
    }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        RequireOpen();
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"A window of {width}×{height} pixels cannot be made; both sides must be at least 1.");
        if (fullScreen != RL.IsWindowFullscreen())
            RL.ToggleFullscreen();
        RL.SetWindowSize(width, height);
    }

    /// <summary>RGBA pixels of an area of the last drawn frame (top-left origin), top row first.</summary>
    public byte[] ReadScreenPixels(int x, int y, int width, int height)
    {
        RequireOpen();
        CaptureShownFrame();
        return _frame.Read(x, y, width, height);
    }

    /// <summary>Writes the last drawn frame as a PNG file, making its folder if needed.</summary>
    public unsafe void TakeScreenshot(string pngPath)
    {
        RequireOpen();
        ArgumentException.ThrowIfNullOrEmpty(pngPath);
        if (!pngPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"Screenshots are PNG files; {pngPath} does not end in .png.", nameof(pngPath));
        var full = Path.GetFullPath(pngPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        CaptureShownFrame();
        var pixels = _frame.Read(0, 0, _frame.Width, _frame.Height);
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = _frame.Width, Height = _frame.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!RL.ExportImage(image, full))
                throw new IOException($"The screenshot could not be written to {full}; check that the folder is writable.");
        }
    }

    /// <summary>Draws the frame on screen into the read-back target (once per shown frame); before the first frame, an empty one.</summary>
    private void CaptureShownFrame()
    {
        if (_shownSerial < 0)
            _shown.Size = (RL.GetScreenWidth(), RL.GetScreenHeight());
        _frame.Capture(_shown, _shownSerial, _options.ClearColor, _submitter);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        if (_engine is not null)
        {
            RequireMainThread();
            _audio.Dispose();
            _textures.Dispose();
            _atlasTextures.Dispose();
            _frame.Dispose();
            _submitter.Dispose();
            RL.CloseWindow();
        }
        _disposed = true;
        DisplayProbe.Disconnect(_displayHold);
        _displayHold = IntPtr.Zero;
    }

    private void RequireOpen()
    {
        if (_engine is null || _disposed)
            throw NotOpen();
        RequireMainThread();
    }

    private void RequireMainThread()
    {
        if (Environment.CurrentManagedThreadId != _mainThreadId)
            throw new InvalidOperationException("The window may only be used from the main thread; post the work with Engine.MainThread.Post.");
    }

    private InvalidOperationException NotOpen() =>
        new(_disposed ? "The window was closed with its engine." : "The window opens when an engine is created with this backend (EngineOptions.Backend).");
}

/// <summary>No X server answers, so no window can be opened.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);
