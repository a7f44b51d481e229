/*
 * Follows one player through the web game, an invitation and a push message, in a single run of
 * the real window. Clicks use fixed screen points, except for the sign-in button, which is
 * computed from its template. Expect waits for a log line and hands it back, and two patterns take
 * the server's address and the push topic from such lines. The test later uses both to call the
 * development server over HTTP, while the app is still running.
 */
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.RegularExpressions;
using Vantor.Desktop.Tests.UpdateEndToEnd;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;

namespace Vantor.Desktop.Tests.Demo;

/// <summary>
/// The demo's web game, invitation and push message as a player meets them, in a real window with real
/// clicks: the web game opened from its tile and left from the page, the invitation's QR code read back
/// from the screen and shared through the sheet, a message sent through the development server arriving,
/// and the hall's events at the collector.
/// </summary>
[Collection(PointerInputCollection.Name)]
public sealed partial class WebShareAndPushDemoTests : IDisposable
{
    private const string Login = "hall/bundles/Frabels/Login.bundle/Login.frabel";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // Screen points of a 1280 × 720 window: UI (x, y) is at (640 + x, 360 - y).
    private static readonly (int X, int Y) WebGameTile = (940, 440);
    /// <summary>
    /// For example, y = 403 is 43 units below the window's centre, which is UI (0, -43).
    /// </summary>
    private static readonly (int X, int Y) PageTapButton = (640, 403);
    private static readonly (int X, int Y) PageExitButton = (640, 473);
    /// <summary>
    /// From UI (392, 310): 640 + 392 = 1032 and 360 - 310 = 50.
    /// </summary>
    private static readonly (int X, int Y) ShareButton = (1032, 50);
    private static readonly (int X, int Y) ShareBoxShare = (798, 488);
    private static readonly (int X, int Y) SheetCopyLink = (355, 530);

    private readonly TempFolder _folder = new("vantor-web-demo-");
    private readonly string _pictures = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "demo-pictures")).FullName;

    public void Dispose() => _folder.Dispose();

    [WindowFact]
    public void A_player_plays_the_web_game_shares_an_invitation_and_receives_a_push_message()
    {
        DemoContentFolder.CopyTo(_folder.Combine("content"));
        using var app = AppProcess.StartDemo("--demo-content", _folder.Combine("content"), "--data-dir", _folder.Combine("data"));
        // The address is read from the log, so the test does not depend on a fixed port.
        var server = ServerUrl().Match(Expect(app, "Demo: servers on ")).Groups[1].Value;
        Expect(app, "hall scripts loaded");
        var guest = TemplateLayout.ScreenPoint(Login, "Frame/GuestButton");
        Thread.Sleep(1500);
        AppWindow.Click(app.Id, guest.X, guest.Y);
        Expect(app, "hall: lobby shown");
        // The message sent further down can only be delivered once the app has subscribed to its
        // topic.
        Expect(app, "成功订阅主题: operator_");
        Thread.Sleep(1500);
        AppWindow.Capture(app.Id).SavePng(Path.Combine(_pictures, "10-lobby-with-web-game.png"));

        AppWindow.Click(app.Id, WebGameTile.X, WebGameTile.Y);
        Expect(app, "网页加载完成: " + server + "/webgame/, 状态码: 200");
        Expect(app, "hall: web game says OpenGame");
        Thread.Sleep(1000);
        var page = AppWindow.Capture(app.Id);
        page.SavePng(Path.Combine(_pictures, "11-web-game.png"));
        // Logged text alone does not prove that the page is visible, so more than 400 of these
        // 3,200 pixels must be the page's green.
        Assert.True(page.Count(600, 300, 680, 340, (0x1F, 0x6F, 0x4A)) > 400, "the web game's green is not over the window");
        AppWindow.Click(app.Id, PageTapButton.X, PageTapButton.Y);
        Expect(app, "hall: web game says buttonClicked");
        AppWindow.Click(app.Id, PageExitButton.X, PageExitButton.Y);
        Expect(app, "hall: web game says ExitGame");
        Assert.Contains(app.Lines, l => l.Contains("Path: ExitGame", StringComparison.Ordinal));

        Thread.Sleep(800);
        AppWindow.Click(app.Id, ShareButton.X, ShareButton.Y);
        Thread.Sleep(1200);
        var box = AppWindow.Capture(app.Id);
        box.SavePng(Path.Combine(_pictures, "12-invitation-qr.png"));
        // Reads a 240 × 240 square centred on (640, 352). Only the start of the link is compared,
        // as the invite value varies.
        Assert.StartsWith(server + "/webgame/?invite=", ReadQrCode(box, 640 - 120, 352 - 120, 240, 240));

        AppWindow.Click(app.Id, ShareBoxShare.X, ShareBoxShare.Y);
        Thread.Sleep(1500);
        AppWindow.Capture(app.Id).SavePng(Path.Combine(_pictures, "13-share-sheet.png"));
        AppWindow.Click(app.Id, SheetCopyLink.X, SheetCopyLink.Y);
        Expect(app, "Share: the link is on the clipboard.");
        Expect(app, "hall: the invitation was shared");

        // Takes the full topic, with its digits, from the subscription line, so the message is
        // addressed to this app's own topic.
        var operatorTopic = OperatorTopic().Match(app.Lines.First(l => l.Contains("成功订阅主题: operator_", StringComparison.Ordinal))).Groups[1].Value;
        using var web = new System.Net.Http.HttpClient { BaseAddress = new Uri(server) };
        using var sent = web.PostAsJsonAsync("/push/send", new { topic = operatorTopic, title = "Vantor", body = "Your table is ready" }).GetAwaiter().GetResult();
        // One delivery means that exactly one subscriber had the topic; the log line that follows
        // proves that the app received the message.
        Assert.Equal(1, sent.Content.ReadFromJsonAsync<JsonElement>().GetAwaiter().GetResult().GetProperty("delivered").GetInt32());
        Expect(app, "收到消息: Your table is ready");

        var events = web.GetFromJsonAsync<JsonElement>("/collector/events").GetAwaiter().GetResult().GetProperty("events");
        Assert.Contains(events.EnumerateArray(), e => e.GetProperty("token").GetString() == "hall_open");
    }

    /// <summary>
    /// Cuts the given rectangle out of the window picture and decodes it. The rectangle must lie
    /// inside the picture, since the copy does not clip.
    /// </summary>
    private static string ReadQrCode(WindowPicture picture, int x0, int y0, int width, int height)
    {
        var rgb = new byte[width * height * 3];
        // Copies row by row at 3 bytes a pixel. The source offset steps by the whole window's
        // width and the target by the cut-out's, so the result is tightly packed, as the decoder
        // is told below.
        for (int y = 0; y < height; y++)
            Array.Copy(picture.Rgb, ((y0 + y) * picture.Width + x0) * 3, rgb, y * width * 3, width * 3);
        var source = new RGBLuminanceSource(rgb, width, height, RGBLuminanceSource.BitmapFormat.RGB24);
        // The reader returns null when it finds no code, which the assertion turns into a readable
        // failure.
        var result = new QRCodeReader().decode(new BinaryBitmap(new HybridBinarizer(source)), new Dictionary<DecodeHintType, object> { [DecodeHintType.TRY_HARDER] = true });
        Assert.True(result is not null, "no QR code could be read from the invitation box");
        return result.Text;
    }

    private static string Expect(AppProcess app, string text)
    {
        Assert.True(app.WaitForLine(text, Patience), $"the app never logged \"{text}\":\n{app.Output}");
        // Gives the first matching line even if later ones match too.
        return app.Lines.First(l => l.Contains(text, StringComparison.Ordinal));
    }

    [GeneratedRegex(@"servers on (http://[0-9.]+:\d+)")]
    private static partial Regex ServerUrl();

    [GeneratedRegex(@"成功订阅主题: (operator_\d+)")]
    private static partial Regex OperatorTopic();
}
