namespace Vexal;

/// <summary>Runs frames with no display: input comes only from what callers feed, the screen is a blank buffer.</summary>
public sealed class HeadlessBackend : IBackend
{
    private int _width, _height;

    public HeadlessBackend(int width = 1280, int height = 720)
    {
        _width = width;
        _height = height;
    }

    public string Name => "Headless";

    public GraphicsDeviceInfo Graphics { get; } = new("Null Device", 0, "None", 0, "Null 1.0");

    public bool CloseRequested => false;

    public string ClipboardText { get; set; } = "";

    public (int Width, int Height) ScreenSize => (_width, _height);

    public void Initialize(Engine engine)
    {
    }

    public void PollInput(InputState input)
    {
    }

    public void Render(Engine engine)
    {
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
