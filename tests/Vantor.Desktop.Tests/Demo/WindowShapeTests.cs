/*
 * Runs the demo application at three window sizes and drives it with real pointer clicks: guest
 * sign-in, the shop box, the first room of game 1 and back to the hall. TemplateLayout turns a
 * template file and a node path into a screen point for the given size, so the test holds no
 * button positions of its own. The steps depend on their order, because a click lands only if the
 * screen it needs is already showing; a log line, a captured picture or a short sleep separates
 * them.
 */
using Vantor.Desktop.Tests.UpdateEndToEnd;

namespace Vantor.Desktop.Tests.Demo;

/// <summary>The sample hall in windows of three shapes: every screen fits, so the buttons at the edges are on screen and answer clicks.</summary>
[Collection(PointerInputCollection.Name)]
public sealed class WindowShapeTests : IDisposable
{
    private const string Login = "hall/bundles/Frabels/Login.bundle/Login.frabel";
    private const string Lobby = "hall/bundles/Frabels/Lobby.bundle/Lobby.frabel";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly TempFolder _folder = new("vantor-shape-test-");
    /// <summary>
    /// CreateDirectory accepts a folder that already exists, so the three cases share this one;
    /// Picture puts the window size in the file name to keep their images apart.
    /// </summary>
    private readonly string _pictures = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "shape-pictures")).FullName;

    [WindowTheory]
    [InlineData(960, 720)]      // 4:3
    [InlineData(1280, 720)]     // 16:9
    [InlineData(1260, 540)]     // 21:9
    public void The_lobby_and_a_game_fit_the_window_and_their_buttons_at_the_edges_answer_clicks(int width, int height)
    {
        using var app = AppProcess.StartDemo("--demo-content", DemoContentFolder.Repository, "--data-dir", _folder.Combine("data"), "--window-size", $"{width}x{height}");
        Expect(app, "hall scripts loaded");
        var guest = TemplateLayout.ScreenPoint(Login, "Frame/GuestButton", width, height);
        // The area is about 80 × 16 = 1280 pixels, so some 300 gold ones mean the button is drawn
        // and can be clicked.
        WaitForPicture(app, p => p.Width == width && p.Count(guest.X - 40, guest.Y - 8, guest.X + 40, guest.Y + 8, Gold) > 300, "the sign-in panel").SavePng(Picture("sign-in", width, height));
        AppWindow.Click(app.Id, guest.X, guest.Y);
        Expect(app, "hall: lobby shown");

        var shop = TemplateLayout.ScreenPoint(Lobby, "TopBar/ShopButton", width, height);
        Assert.InRange(shop.X, 0, width - 1);
        Assert.InRange(shop.Y, 0, height - 1);
        // The next capture is the reference for both comparisons below. Taken during the
        // animation, it would not match the settled lobby once the shop box closes.
        Thread.Sleep(1500);                               // the entry animation ends
        var lobby = AppWindow.Capture(app.Id);
        lobby.SavePng(Picture("lobby", width, height));
        AppWindow.Click(app.Id, shop.X, shop.Y);
        var opened = WaitForPicture(app, p => Difference(p, lobby, width / 2, height / 2) > 20, "the shop box");
        opened.SavePng(Picture("shop", width, height));
        var close = TemplateLayout.ScreenPoint(Lobby, "ShopBox/Frame/Close", width, height);
        AppWindow.Click(app.Id, close.X, close.Y);
        WaitForPicture(app, p => Difference(p, lobby, width / 2, height / 2) < 5, "the lobby again");

        var tile = TemplateLayout.ScreenPoint(Lobby, "Games/Game1", width, height);
        AppWindow.Click(app.Id, tile.X, tile.Y);
        RoomsBox.EnterFirstRoom(app, 1, Patience, width, height);
        Expect(app, "game 1: joined the game server");
        Thread.Sleep(500);
        AppWindow.Capture(app.Id).SavePng(Picture("card-table", width, height));
        var back = TemplateLayout.ScreenPoint(CardTable, "TopBar/BackButton", width, height);
        Assert.InRange(back.X, 0, width - 1);
        AppWindow.Click(app.Id, back.X, back.Y);
        Expect(app, "game 1: left for the hall");
    }

    private const string CardTable = "games/1/bundles/Frabels/CardTable.bundle/CardTable.frabel";

    private string Picture(string what, int width, int height) => Path.Combine(_pictures, $"{what}-{width}x{height}.png");

    /// <summary>The mean colour difference of a 200 × 100 area around a point.</summary>
    private static double Difference(WindowPicture a, WindowPicture b, int x, int y)
    {
        // The divisor is 200 × 100 pixels times three channels, 60000 samples. A change of 60 in
        // red alone over the whole area gives a mean of 20, the limit above which the shop counts
        // as open.
        double sum = 0;
        for (int py = y - 50; py < y + 50; py++)
        {
            for (int px = x - 100; px < x + 100; px++)
            {
                var (p, q) = (a.At(px, py), b.At(px, py));
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
            }
        }
        return sum / (200 * 100 * 3);
    }

    private static readonly (int R, int G, int B) Gold = (0xF0, 0xB8, 0x50);

    /// <summary>
    /// Arguments are evaluated left to right, so app.Output is read after the wait and the message
    /// includes what was logged meanwhile.
    /// </summary>
    private static void Expect(AppProcess app, string text) =>
        Assert.True(app.WaitForLine(text, Patience), $"the app never logged \"{text}\":\n{app.Output}");

    private static WindowPicture WaitForPicture(AppProcess app, Func<WindowPicture, bool> shows, string what) =>
        app.WaitForPicture(shows, what, Patience);

    public void Dispose() => _folder.Dispose();
}
