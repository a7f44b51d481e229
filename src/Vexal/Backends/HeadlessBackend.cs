namespace Vexal;

/// <summary>
/// Runs frames with no display: input comes only from what callers feed, the screen is a blank buffer.
/// Given a <see cref="Surface"/>, each frame's render pass is recorded on it.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private int _width, _height;

    public HeadlessBackend(int width = 1280, int height = 720)
    {
        _width = width;
        _height = height;
    }

    public string Name => "Headless";

    /// <summary>Where the render pass draws each frame; null (the default) skips drawing.</summary>
    public RecordingSurface? Surface { get; init; }

    /// <summary>Where the engine's audio mix goes; null (the default) mixes for no one, sources still advancing.</summary>
    public IAudioOutput? AudioOutput { get; init; }

    public GraphicsDeviceInfo Graphics { get; } = new("Null Device", 0, "None", 0, "Null 1.0");

    public bool CloseRequested => false;

    public string ClipboardText { get; set; } = "";

    public (int Width, int Height) ScreenSize => (_width, _height);

    public void Initialize(Engine engine) => engine.Audio.Output = AudioOutput;

    public void PollInput(InputState input)
    {
    }

    public void Render(Engine engine)
    {
        if (Surface is null)
            return;
        Surface.Reset();
        Surface.Size = (_width, _height);
        engine.Rendering.Render(Surface);
    }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        _width = width;
        _height = height;
    }

    public byte[] ReadScreenPixels(int x, int y, int width, int height) => new byte[width * height * 4];

    public void Dispose()
    {
    }
}
