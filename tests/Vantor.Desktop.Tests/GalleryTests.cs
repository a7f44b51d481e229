/*
 * Renders the packaged gallery scene in the real executable, saves its last frame as a picture and
 * counts coloured pixels in fixed screen areas. A widget passes when enough pixels of its expected
 * colour lie inside its rectangle, which checks place and look together without comparing whole
 * images. The coordinates hold for a 1280 × 720 window, so the size is asserted first.
 */
using Vexal;

namespace Vantor.Desktop.Tests;

/// <summary>The packaged gallery scene under a real window: every widget shows where the scene puts it.</summary>
public sealed class GalleryTests : IDisposable
{
    private readonly TempFolder _dir = new("vantor-gallery-");

    public void Dispose() => _dir.Dispose();

    private Texture2D Screenshot()
    {
        var shot = _dir.Combine("gallery.png");
        var (exit, stdout, stderr) = VantorProcess.Run("--scene", "gallery", "--frames", "120", "--screenshot", shot, "--data-dir", _dir.Combine("data"));
        Assert.True(exit == 0, stderr);
        // A run can log an error and still exit with 0, so the output is searched as well.
        Assert.DoesNotContain("ERROR", stdout);
        var picture = ScreenshotPixels.Load(shot);
        return picture;
    }

    [WindowFact]
    public void Every_widget_of_the_gallery_is_drawn_where_the_scene_sets_it()
    {
        var g = Screenshot();
        Assert.Equal((1280, 720), (g.Width, g.Height));
        // Rows give an area by two corners in screen pixels, counted from the top left, then a
        // colour and the least number of matching pixels. The slider fill spans 150 × 12 = 1800
        // pixels and needs 600. Text needs a far smaller share, since glyphs cover little of their
        // box. The moving texture is tested for two colours over one area because no single pixel
        // keeps its colour.
        var checks = new (string What, int X0, int Y0, int X1, int Y1, (int, int, int) Colour, int AtLeast)[]
        {
            ("Latin label", 40, 95, 540, 122, (255, 255, 255), 400),
            ("Arabic label", 40, 128, 160, 160, (255, 224, 138), 150),
            ("Chinese label", 40, 165, 380, 195, (155, 231, 255), 400),
            ("markup red run", 120, 200, 160, 225, (255, 80, 80), 40),
            ("slider fill", 50, 270, 200, 282, (60, 190, 90), 600),
            ("slider thumb", 222, 268, 242, 284, (250, 250, 255), 150),
            ("progress fill", 46, 328, 150, 340, (30, 150, 90), 300),
            ("normal button", 45, 390, 70, 418, (225, 225, 230), 300),
            ("hover button", 188, 390, 215, 418, (250, 232, 140), 300),
            ("pressed button", 330, 390, 357, 418, (110, 160, 250), 300),
            ("disabled button", 472, 390, 499, 418, (110, 110, 110), 300),
            ("checked toggle", 182, 458, 206, 482, (90, 230, 120), 30),
            ("input default text", 50, 522, 260, 548, (153, 153, 153), 200),
            ("open pop-up list highlight", 42, 622, 238, 646, (69, 99, 164), 1500),
            ("scroll view item 1", 695, 130, 720, 180, (240, 130, 120), 400),
            ("moving UV texture, blue", 1086, 136, 1234, 284, (40, 170, 230), 4000),
            ("moving UV texture, white", 1086, 136, 1234, 284, (250, 250, 250), 4000),
            ("tiled sprite", 822, 358, 938, 414, (240, 200, 80), 1000),
            ("filled sprite", 962, 358, 1000, 414, (60, 190, 90), 600),
            ("sprite animation", 1112, 338, 1208, 434, (255, 120, 40), 60),
            ("tweened thumb", 680, 462, 1085, 498, (255, 176, 96), 300),
            ("immediate-mode GUI label", 900, 8, 1275, 32, (255, 217, 77), 150),
            ("bitmap-font digits", 680, 580, 950, 620, (255, 90, 70), 600),
            ("label anchored to the bottom-right corner", 980, 688, 1272, 712, (154, 164, 200), 150),
        };
        ScreenshotPixels.AssertAreas(g, checks);

        // The scroll view's third row is cut at the clip's lower edge (screen row 300): nothing of it shows below.
        Assert.Equal(0, ScreenshotPixels.Count(g, 690, 302, 1030, 306, (179, 136, 255)) + ScreenshotPixels.Count(g, 690, 302, 1030, 306, (248, 187, 208)));
    }
}
