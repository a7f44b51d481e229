/*
 * Wraps a HeadlessBackend and forwards initialization, input, rendering and resolution to it. Only
 * the screen read-back is made here, computed from coordinates instead of from anything rendered,
 * so a test can tell the source of a copied pixel from its colour.
 */
namespace Vexal.Tests.Assets;

/// <summary>A headless screen whose pixel (x, y) is (x, y, 7, 255), so read-backs show where they came from.</summary>
internal sealed class PatternScreenBackend(int width, int height) : IBackend
{
    private readonly HeadlessBackend _inner = new(width, height);

    public string Name => "Pattern";
    public GraphicsDeviceInfo Graphics => _inner.Graphics;
    public bool CloseRequested => false;
    public string ClipboardText { get; set; } = "";
    public (int Width, int Height) ScreenSize => _inner.ScreenSize;

    public void Initialize(Engine engine) => _inner.Initialize(engine);
    public void PollInput(InputState input) => _inner.PollInput(input);
    public void Render(Engine engine) => _inner.Render(engine);
    public void SetResolution(int w, int h, bool fullScreen) => _inner.SetResolution(w, h, fullScreen);
    public void Dispose() => _inner.Dispose();

    public byte[] ReadScreenPixels(int x, int y, int w, int h)
    {
        var (screenWidth, screenHeight) = ScreenSize;
        // An area that leaves the screen throws instead of being clipped, so callers must clip
        // first.
        if (x < 0 || y < 0 || x + w > screenWidth || y + h > screenHeight)
            throw new ArgumentOutOfRangeException(nameof(x), $"Read of {w}×{h} at ({x}, {y}) leaves the {screenWidth}×{screenHeight} screen.");
        var pixels = new byte[w * h * 4];
        for (int row = 0; row < h; row++)
        {
            for (int col = 0; col < w; col++)
            {
                // Rows are packed without gaps, four bytes per pixel. In a 2×2 read at (5, 3), row
                // 1 and column 1 start at byte 12 and hold 6, 4, 7, 255.
                int i = (row * w + col) * 4;
                pixels[i] = (byte)(x + col);
                pixels[i + 1] = (byte)(y + row);
                pixels[i + 2] = 7;
                pixels[i + 3] = 255;
            }
        }
        return pixels;
    }
}
