/*
 * Draws the purchase confirm box in a real window and checks the result by colour. A white texture
 * stands for the game, DesktopActivity opens the box over it, and after a few frames the window
 * saves a screenshot. Share then measures how much of each chosen rectangle has the expected
 * colour. The coordinates fit a 1280 by 720 window only, so a change to the window size or the box
 * layout means new rectangles.
 */
using Vantor.Desktop.Platform;
using Vexal;
using Vexal.Raylib.Window;
using Vexal.UI;

namespace Vantor.Desktop.Tests.Platform;

/// <summary>The test store's confirm box in a real window, over a white game screen.</summary>
[Collection(ActivityTest.EngineCollection)]
public sealed class PurchaseBoxWindowTests : IDisposable
{
    private readonly TempFolder _dir = new("vantor-purchase-window-");

    public void Dispose() => _dir.Dispose();

    [WindowFact]
    public void The_box_is_drawn_over_the_dimmed_game()
    {
        var shot = _dir.Combine("purchase.png");
        var window = new WindowBackend(new WindowOptions { Width = 1280, Height = 720, Title = nameof(PurchaseBoxWindowTests), VSync = false });
        // The engine is closed at the end of this block; the saved file is all that the checks
        // need.
        using (var engine = new Engine(new EngineOptions { SimulatedFrameSeconds = 1 / 60.0, PersistentDataPath = _dir.Combine("data"), Backend = window }))
        {
            var game = new Scenode("Game UI").AddComponent<UIRoot>();
            var screen = new Scenode("White").AddComponent<UITexture>();
            screen.Transform.SetParent(game.Transform, worldPositionStays: false);
            // Larger than the window both ways, so white fills the whole screen and the dimming
            // has a known base.
            screen.width = 2000;
            screen.height = 1000;
            var activity = DesktopActivity.Create(null, new BadgeTitle("Vantor", _ => { }));
            activity.InitGooglePay();
            activity.SearchAndPurchaseById("gold_1");
            for (int i = 0; i < 5; i++)
                engine.Frame();
            window.TakeScreenshot(shot);
        }

        var picture = ScreenshotPixels.Load(shot);
        // White dimmed to 102 is 40 percent of 255. The other rectangles lie inside flat parts of
        // the box, away from text and edges.
        var checks = new (string What, int X0, int Y0, int X1, int Y1, (int, int, int) Colour)[]
        {
            ("dimmed game", 20, 20, 200, 100, (102, 102, 102)),
            ("box face", 362, 290, 388, 320, (31, 33, 69)),
            ("gold frame", 356, 300, 359, 400, (245, 189, 79)),
            ("header", 362, 224, 388, 236, (46, 31, 89)),
            ("OK button", 430, 420, 470, 440, (46, 158, 87)),
            ("Cancel button", 670, 420, 700, 440, (168, 51, 74)),
        };
        // A tenth of the pixels may differ. Every failing area is collected, so one run reports
        // them all.
        var wrong = checks.Select(c => (c.What, Share: Share(picture, c.X0, c.Y0, c.X1, c.Y1, c.Colour)))
            .Where(c => c.Share < 0.9).Select(c => $"{c.What}: {c.Share:P0} of the pixels").ToArray();
        Assert.True(wrong.Length == 0, string.Join("; ", wrong));
    }

    /// <summary>The share of pixels in the area (top-left origin) within 30 of the colour on every channel.</summary>
    private static double Share(Texture2D picture, int x0, int y0, int x1, int y1, (int R, int G, int B) colour)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = picture.GetPixel(x, y);
                // With an expected 102, for example, a channel passes from 72 to 132.
                if (Math.Abs(p.R - colour.R) <= 30 && Math.Abs(p.G - colour.G) <= 30 && Math.Abs(p.B - colour.B) <= 30)
                    n++;
            }
        // The right and bottom bounds are left out: 20 to 200 by 20 to 100 is 180 × 80 = 14400
        // pixels. The area must hold at least one pixel, as 0/0 would give NaN.
        return (double)n / ((x1 - x0) * (y1 - y0));
    }
}
