/*
 * Checks that Texture2D.ReadPixels copies the right screen area to the right place. The engine
 * runs on a 20×10 PatternScreenBackend, whose colours spell out their own coordinates.
 */
namespace Vexal.Tests.Assets;

public sealed class ReadPixelsTests : IDisposable
{
    private readonly TempFolder _dataDir = new("vexal-readpixels-");
    private readonly Engine _engine;

    public ReadPixelsTests() => _engine = new Engine(new EngineOptions
    {
        SimulatedFrameSeconds = 1 / 60.0,
        PersistentDataPath = _dataDir.Path,
        Backend = new PatternScreenBackend(20, 10),
    });

    /// <summary>
    /// The engine goes first because its persistent data path is the folder deleted next.
    /// </summary>
    public void Dispose()
    {
        _engine.Dispose();
        _dataDir.Dispose();
    }

    [Fact]
    public void Copies_the_screen_area_to_the_destination_corner()
    {
        var texture = new Texture2D(4, 4);

        texture.ReadPixels(new Rect(5, 3, 2, 2), 1, 2);

        // Screen (5, 3) lands on texture (1, 2); pixels outside the copied 2×2 block stay zero.
        Assert.Equal(new Color32(5, 3, 7, 255), texture.GetPixel(1, 2));
        Assert.Equal(new Color32(6, 4, 7, 255), texture.GetPixel(2, 3));
        Assert.Equal(new Color32(0, 0, 0, 0), texture.GetPixel(0, 0));
        Assert.Equal(new Color32(0, 0, 0, 0), texture.GetPixel(3, 3));
    }

    [Fact]
    public void Clips_against_the_screen_and_the_texture()
    {
        var texture = new Texture2D(3, 3);

        // Starts left of the screen and runs past the texture's bottom edge.
        texture.ReadPixels(new Rect(-1, 8, 3, 5), 0, 1);

        // Column -1 is off screen, so texture column 0 stays untouched while screen column 0 still
        // lands in column 1. Only screen rows 8 and 9 exist, filling texture rows 1 and 2.
        Assert.Equal(new Color32(0, 0, 0, 0), texture.GetPixel(0, 1));
        Assert.Equal(new Color32(0, 8, 7, 255), texture.GetPixel(1, 1));
        Assert.Equal(new Color32(1, 9, 7, 255), texture.GetPixel(2, 2));
        Assert.Equal(new Color32(0, 0, 0, 0), texture.GetPixel(1, 0));
    }
}
