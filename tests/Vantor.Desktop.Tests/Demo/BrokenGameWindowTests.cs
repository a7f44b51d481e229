/*
 * Starts the demo on a private copy of the content in which game 1's entry script is broken, then
 * clicks through sign-in, lobby and rooms box to reach the failure. Log lines tell the test when
 * to go on, and short sleeps let the window settle before a click or a picture. The shared
 * collection keeps tests that use the pointer from running at the same time.
 */
using Vantor.Desktop.Tests.UpdateEndToEnd;

namespace Vantor.Desktop.Tests.Demo;

/// <summary>The demo with a game whose entry script fails while it loads: the cause is logged with its file and line and a box offers Retry or Quit.</summary>
[Collection(PointerInputCollection.Name)]
public sealed class BrokenGameWindowTests : IDisposable
{
    private const string Login = "hall/bundles/Frabels/Login.bundle/Login.frabel";
    private const string Lobby = "hall/bundles/Frabels/Lobby.bundle/Lobby.frabel";
    private const string Failed = "hall: game 1 failed to start ";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly TempFolder _folder = new("vantor-broken-game-");

    [WindowFact]
    public void A_game_whose_script_fails_to_load_logs_file_and_line_and_shows_a_box_whose_Retry_tries_again()
    {
        var content = DemoContentFolder.CopyTo(_folder.Combine("content"));
        var entry = Path.Combine(content, "games/1/lua/Type1/CardGame.lua");
        File.WriteAllText(entry, "local broken = nil\nlocal rank = broken.rank\n" + File.ReadAllText(entry));
        using var app = AppProcess.StartDemo("--demo-content", content, "--data-dir", _folder.Combine("data"));
        Expect(app, "hall scripts loaded");
        var guest = TemplateLayout.ScreenPoint(Login, "Frame/GuestButton");
        Thread.Sleep(1000);
        AppWindow.Click(app.Id, guest.X, guest.Y);
        Expect(app, "hall: lobby shown");
        Thread.Sleep(1500);
        var tile = TemplateLayout.ScreenPoint(Lobby, "Games/Game1");
        AppWindow.Click(app.Id, tile.X, tile.Y);
        RoomsBox.EnterFirstRoom(app, 1, Patience);

        Expect(app, Failed);
        var failure = app.Lines.First(l => l.Contains(Failed, StringComparison.Ordinal));
        Assert.True(failure.Contains("/Game_1/lua/lua64/Type1): CardGame:2: attempt to index local 'broken'", StringComparison.Ordinal), failure);
        Assert.Contains(app.Lines, l => l.Contains("stack traceback:", StringComparison.Ordinal));
        Thread.Sleep(500);
        var picture = AppWindow.Capture(app.Id);
        picture.SavePng(Path.Combine(Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "demo-pictures")).FullName, "broken-game-box.png"));
        // The area is 120 × 40 = 4,800 pixels; more than 2,000 must have the button's exact green.
        Assert.True(picture.Count(LoadingBox.OkX - 60, LoadingBox.OkY - 20, LoadingBox.OkX + 60, LoadingBox.OkY + 20, (0x2E, 0x9E, 0x57)) > 2000, "the box's Retry button shows");

        AppWindow.Click(app.Id, LoadingBox.OkX, LoadingBox.OkY);
        // Waits for two matching lines because the first failure is already in the log; the script
        // is still broken, so Retry must fail again.
        Assert.True(app.WaitForLines(Failed, 2, Patience), "Retry starts the game again:\n" + app.Output);
    }

    private static void Expect(AppProcess app, string text) =>
        Assert.True(app.WaitForLine(text, Patience), $"the app never logged \"{text}\":\n{app.Output}");

    public void Dispose() => _folder.Dispose();
}
