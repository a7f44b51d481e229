/*
 * Plays through the whole demo in one long test that starts the app twice on the same content and
 * data folders. Each step clicks a point computed from a template, then waits for the log line
 * that proves the step before the next one begins; fixed sleeps cover animations that log nothing.
 * Coin balances are read out of log lines and carried forward to check the purchase. BarWatch
 * takes pictures on a background task during the installation, because the part-filled bar is too
 * brief to catch from the main flow.
 */
using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Vantor.Desktop.Tests.UpdateEndToEnd;

namespace Vantor.Desktop.Tests.Demo;

/// <summary>
/// The demo as a player meets it, in a real window with real pointer clicks: from an empty data
/// folder to the lobby, signing in, installing and playing game 1 against the game server, back to
/// the hall, buying coins in the test store, a roll of game 2; then a second start after one script changed.
/// </summary>
[Collection(PointerInputCollection.Name)]
public sealed partial class DemoEndToEndTests : IDisposable
{
    private const string Login = "hall/bundles/Frabels/Login.bundle/Login.frabel";
    private const string Lobby = "hall/bundles/Frabels/Lobby.bundle/Lobby.frabel";
    private const string CardTable = "games/1/bundles/Frabels/CardTable.bundle/CardTable.frabel";
    private const string GameTileBar = "Games/Game1/Root/Download_Team/Download_Team/Download Bar";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>The OK button of the test store's confirm box, in the middle of the window.</summary>
    private static readonly (int X, int Y) StoreOk = (520, 445);

    private readonly TempFolder _folder = new("vantor-demo-test-");
    private readonly string _pictures;

    public DemoEndToEndTests()
    {
        // The pictures go beside the test binaries, not into the temporary folder, so they outlast
        // Dispose. CreateDirectory also accepts a folder that is already there.
        _pictures = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "demo-pictures")).FullName;
    }

    private string Content => _folder.Combine("content");

    /// <summary>
    /// Both starts use this folder; what the first one installs is what lets the second fetch a
    /// single script.
    /// </summary>
    private string Data => _folder.Combine("data");

    [WindowFact]
    public void A_player_signs_in_installs_and_plays_a_game_buys_coins_and_a_second_start_fetches_only_the_changed_script()
    {
        DemoContentFolder.CopyTo(Content);
        using (var app = AppProcess.StartDemo("--demo-content", Content, "--data-dir", Data))
        {
            Expect(app, "hall scripts loaded");
            var guest = TemplateLayout.ScreenPoint(Login, "Frame/GuestButton");
            // Looks for the button's gold in a 200 × 40 area, 8,000 pixels, and needs more than
            // 2,000. This waits for the panel to be drawn, which the log line before it does not
            // prove.
            var login = WaitForPicture(app, p => p.Count(guest.X - 100, guest.Y - 20, guest.X + 100, guest.Y + 20, Gold) > 2000, "the sign-in panel");
            login.SavePng(Path.Combine(_pictures, "1-sign-in.png"));

            AppWindow.Click(app.Id, guest.X, guest.Y);
            var signedIn = Expect(app, "hall: signed in as ");
            // A line without the expected number leaves the group empty, and long.Parse then
            // throws.
            long coins = long.Parse(CoinsIn().Match(signedIn).Groups[1].Value);
            Expect(app, "hall: lobby shown");
            Thread.Sleep(1500);                                   // the tiles rise into place
            AppWindow.Capture(app.Id).SavePng(Path.Combine(_pictures, "2-lobby.png"));

            var bar = TemplateLayout.ScreenPoint(Lobby, GameTileBar);
            // The watch starts before the click, so that the bar's first fills are not missed.
            using (var watch = new BarWatch(app.Id, bar))
            {
                var tile = TemplateLayout.ScreenPoint(Lobby, "Games/Game1");
                AppWindow.Click(app.Id, tile.X, tile.Y);
                Expect(app, "UpdateCompleted 1");
                var progress = watch.Stop();
                Assert.True(progress.Count >= 2, $"the tile's bar was seen part-filled in {progress.Count} pictures; two are needed");
                progress[0].SavePng(Path.Combine(_pictures, "3-installing-a.png"));
                progress[^1].SavePng(Path.Combine(_pictures, "3-installing-b.png"));
            }
            // Shows that game 1 was really downloaded, not found already installed.
            Assert.Contains(app.Lines, l => l.Contains("DownloadBegin 1", StringComparison.Ordinal));

            RoomsBox.EnterFirstRoom(app, 1, Patience);
            Expect(app, "game 1: joined the game server");
            Thread.Sleep(800);
            AppWindow.Capture(app.Id).SavePng(Path.Combine(_pictures, "4-card-table.png"));
            var deal = TemplateLayout.ScreenPoint(CardTable, "BetBar/Deal");
            AppWindow.Click(app.Id, deal.X, deal.Y);
            var round = Expect(app, "game 1: round result ");
            // The round changes the balance, so this later figure is the one the purchase is
            // checked against.
            coins = long.Parse(CoinsNow().Match(round).Groups[1].Value);
            Thread.Sleep(1500);                                   // the cards fly in and turn
            AppWindow.Capture(app.Id).SavePng(Path.Combine(_pictures, "5-round.png"));

            var back = TemplateLayout.ScreenPoint(CardTable, "TopBar/BackButton");
            AppWindow.Click(app.Id, back.X, back.Y);
            Expect(app, "game 1: left for the hall");
            Thread.Sleep(800);

            var shop = TemplateLayout.ScreenPoint(Lobby, "TopBar/ShopButton");
            AppWindow.Click(app.Id, shop.X, shop.Y);
            Thread.Sleep(800);
            var buy = TemplateLayout.ScreenPoint(Lobby, "ShopBox/Frame/Product1/Buy");
            AppWindow.Click(app.Id, buy.X, buy.Y);
            Thread.Sleep(800);
            AppWindow.Capture(app.Id).SavePng(Path.Combine(_pictures, "6-store-confirm.png"));
            AppWindow.Click(app.Id, StoreOk.X, StoreOk.Y);
            var credited = Expect(app, "hall: purchase credited ");
            // The product adds 100 coins: a balance of 900 after the round must be logged as 1000.
            Assert.Equal(coins + 100, long.Parse(CoinsNow().Match(credited).Groups[1].Value));
            Thread.Sleep(800);
            AppWindow.Capture(app.Id).SavePng(Path.Combine(_pictures, "7-after-purchase.png"));
            var close = TemplateLayout.ScreenPoint(Lobby, "ShopBox/Frame/Close");
            AppWindow.Click(app.Id, close.X, close.Y);
            Thread.Sleep(800);
            var dice = TemplateLayout.ScreenPoint(Lobby, "Games/Game2");
            AppWindow.Click(app.Id, dice.X, dice.Y);
            RoomsBox.EnterFirstRoom(app, 2, Patience);
            Expect(app, "game 2: joined the game server");
            Thread.Sleep(1000);
            AppWindow.Capture(app.Id).SavePng(Path.Combine(_pictures, "8-dice.png"));
            var high = TemplateLayout.ScreenPoint("games/2/bundles/Frabels/DiceTable.bundle/DiceTable.frabel", "BetBar/High");
            AppWindow.Click(app.Id, high.X, high.Y);
            Expect(app, "game 2: round result ");
            Thread.Sleep(2500);                                   // the dice tumble
            AppWindow.Capture(app.Id).SavePng(Path.Combine(_pictures, "9-dice-roll.png"));
        }

        // A Lua comment changes the file's content but not its behaviour. The first app has been
        // disposed by now, and only the source copy is edited, so the data folder still holds the
        // old script.
        File.AppendAllText(Path.Combine(Content, "hall", "lua", "Logic", "LobbyPanel.lua"), "\n-- changed for the second start\n");
        // The second start needs no clicks or pictures, so it runs without a window.
        using (var again = AppProcess.StartDemo("--demo-content", Content, "--data-dir", Data, "--headless"))
        {
            Expect(again, "hall scripts loaded");
            var fetched = again.Lines.Where(l => l.Contains("需要热更的文件: ", StringComparison.Ordinal)).ToArray();
            // The length check matters because All is true for an empty list, and a start that
            // fetched nothing would otherwise pass.
            Assert.True(fetched.Length > 0 && fetched.All(l => l.Contains("/Logic/LobbyPanel.", StringComparison.Ordinal)), string.Join("\n", fetched));
            Assert.DoesNotContain(again.Lines, l => l.Contains("DownloadBegin 0", StringComparison.Ordinal));
        }
    }

    private static readonly (int R, int G, int B) Gold = (0xF0, 0xB8, 0x50);

    /// <summary>
    /// Returns the first line in the log that holds the text, not the newest. A text that can be
    /// logged more than once therefore needs wording that picks out the wanted line.
    /// </summary>
    private static string Expect(AppProcess app, string text)
    {
        Assert.True(app.WaitForLine(text, Patience), $"the app never logged \"{text}\":\n{app.Output}");
        return app.Lines.First(l => l.Contains(text, StringComparison.Ordinal));
    }

    private static WindowPicture WaitForPicture(AppProcess app, Func<WindowPicture, bool> shows, string what) =>
        app.WaitForPicture(shows, what, Patience);

    [GeneratedRegex(@"with (\d+) coins")]
    private static partial Regex CoinsIn();

    /// <summary>
    /// Matches both "coins 900" and "coins now 900", since the round and purchase lines are read
    /// with the same pattern.
    /// </summary>
    [GeneratedRegex(@"coins (?:now )?(\d+)")]
    private static partial Regex CoinsNow();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Pictures of the window taken over and over while a game installs; <see cref="Stop"/> gives those
    /// in which the tile's bar is partly filled, one per fill seen (a full bar is the largest fill seen).
    /// </summary>
    private sealed class BarWatch : IDisposable
    {
        private const int HalfWidth = 100, HalfHeight = 8;
        /// <summary>
        /// Filled by the loop's task and read by Stop once that task has ended.
        /// </summary>
        private readonly ConcurrentQueue<(int Fill, WindowPicture Picture)> _seen = new();
        private readonly CancellationTokenSource _stop = new();
        private readonly Task _loop;

        public BarWatch(int processId, (int X, int Y) bar)
        {
            _loop = Task.Run(() =>
            {
                // No count can be -1, so the first picture is always kept.
                int last = -1;
                while (!_stop.IsCancellationRequested)
                {
                    var picture = AppWindow.Capture(processId);
                    int fill = TealPixels(picture, bar);
                    // A picture is kept only when the fill differs from the one before, so a bar
                    // at rest does not pile up pictures.
                    if (fill != last)
                        _seen.Enqueue((fill, picture));
                    last = fill;
                }
            });
        }

        public List<WindowPicture> Stop()
        {
            _stop.Cancel();
            // Waiting ends the writes before the queue is read, and rethrows an exception from a
            // failed capture. Max needs at least one picture in the queue.
            _loop.Wait();
            int full = _seen.Max(s => s.Fill);
            // Drops empty bars and those at 95% of the largest fill or above. With fills 0, 800,
            // 1600, 800 and 3200 the limit is 3040, so the first picture of 800 and the one of
            // 1600 remain, in the order taken.
            return [.. _seen.Where(s => s.Fill > 0 && s.Fill < full * 0.95).DistinctBy(s => s.Fill).Select(s => s.Picture)];
        }

        /// <summary>The bar's fill is teal: green and blue well above red.</summary>
        private static int TealPixels(WindowPicture picture, (int X, int Y) bar)
        {
            int n = 0;
            for (int y = bar.Y - HalfHeight; y < bar.Y + HalfHeight; y++)
            {
                for (int x = bar.X - HalfWidth; x < bar.X + HalfWidth; x++)
                {
                    var (r, g, b) = picture.At(x, y);
                    // Both green and blue must exceed red by more than 40: (20, 150, 140) counts,
                    // while the button gold (240, 184, 80) does not, as its blue is below its red.
                    if (g > r + 40 && b > r + 40)
                        n++;
                }
            }
            return n;
        }

        public void Dispose()
        {
            // Ends the loop when a failed assertion leaves the using block before Stop was called.
            // After a normal Stop the task is complete and nothing is left to do.
            if (!_loop.IsCompleted)
                Stop();
        }
    }
}
