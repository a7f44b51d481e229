/*
 * Shares through NativeShareManager and clicks the sheet that InGameShareSheet draws, at the
 * positions the sheet itself reports. The constructor redirects three process-wide settings: the
 * link opener, the pictures folder and the share presenter. Dispose puts the first two back and
 * clears the third. A test calls Share, runs frames until the sheet is up, clicks a target and
 * then checks which callback ran and what reached the clipboard, the opener or the pictures
 * folder. Shares with a picture have four targets, the others three.
 */
using System.Numerics;
using Vantor.Desktop.Platform;
using Vexal;

namespace Vantor.Desktop.Tests.Platform;

/// <summary>NativeShareManager through the desktop share sheet drawn in the game, clicked like a player.</summary>
[Collection(ActivityTest.EngineCollection)]
public sealed class ShareSheetTests : ActivityTest
{
    private const string Link = "https://example.test/invite?code=Q7&from=hall";
    private readonly List<string> _opened = [];
    private readonly List<string> _results = [];
    private readonly string _pictures;
    /// <summary>
    /// Field initialisers run before the base constructor, so this holds the opener from before the
    /// engine started.
    /// </summary>
    private readonly Action<string> _previousOpener = Application.UrlOpener;
    private readonly string? _previousPicturesDir = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");

    public ShareSheetTests()
    {
        // Set here and not in an initialiser, because Root needs the folder that the base class
        // creates.
        _pictures = Path.Combine(Root, "Pictures");
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", _pictures);
        Application.UrlOpener = _opened.Add;
        NativeShare.Presenter = new InGameShareSheet();
    }

    /// <summary>
    /// The settings go back before the base class closes the engine and removes the folder that the
    /// variable points into.
    /// </summary>
    public override void Dispose()
    {
        Application.UrlOpener = _previousOpener;
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", _previousPicturesDir);
        NativeShare.Presenter = null;
        base.Dispose();
    }

    private static NativeShareManager Manager => NativeShareManager.Instance!;

    /// <summary>
    /// The count shifts the meaning of an index: of three targets, 1 is mail, while of four, 1 is
    /// the pictures folder.
    /// </summary>
    private static Vector2 Target(int index, int count) => InGameShareSheet.TargetPosition(index, count);

    [Fact]
    public void Copy_link_puts_the_link_on_the_clipboard_and_counts_as_shared()
    {
        Manager.Share("Invite", "Play with me", Link, "", () => _results.Add("ok"), () => _results.Add("fail"));
        // The sheet appears over the next frames, not within the Share call.
        RunFrames(2);
        Assert.NotNull(Scenode.Find(InGameShareSheet.ObjectName));

        Click(Target(0, 3));

        Assert.Equal(Link, Input.Clipboard);
        Assert.Equal(["ok"], _results);
        // A finished share also takes the sheet down.
        Assert.Null(Scenode.Find(InGameShareSheet.ObjectName));
        Assert.Contains("Share: title:Invite,content:Play with me,shareUrl:" + Link + ",shareImgUrl:, shareImg:False", LogOf(LogType.Log));
    }

    /// <summary>
    /// The message and the link are joined by a line break (%0A) in the mail and by a space (%20)
    /// in WhatsApp. The link's own &amp; becomes %26, so it cannot split the outer query.
    /// </summary>
    [Theory]
    [InlineData(1, "mailto:?subject=Invite%20friends&body=Play%20with%20me%0A" + "https%3A%2F%2Fexample.test%2Finvite%3Fcode%3DQ7%26from%3Dhall")]
    [InlineData(2, "https://wa.me/?text=Play%20with%20me%20https%3A%2F%2Fexample.test%2Finvite%3Fcode%3DQ7%26from%3Dhall")]
    public void Mail_and_WhatsApp_open_their_links_through_the_system(int button, string expected)
    {
        Manager.Share("Invite friends", "Play with me", Link, "", () => _results.Add("ok"), () => _results.Add("fail"));
        RunFrames(2);
        Click(Target(button, 3));

        Assert.Equal([expected], _opened);
        Assert.Equal(["ok"], _results);
    }

    [Fact]
    public void Closing_the_sheet_calls_the_failure_callback()
    {
        Manager.Share("Invite", "Play", Link, "", () => _results.Add("ok"), () => _results.Add("fail"));
        RunFrames(2);
        Click(InGameShareSheet.ClosePosition);

        Assert.Equal(["fail"], _results);
        Assert.Empty(_opened);
    }

    [Fact]
    public void A_picture_is_downloaded_once_saved_to_the_pictures_folder_and_held_for_later_shares()
    {
        var png = Picture(40, 30).EncodeToPNG();
        using var server = LoopbackServer.Serving(png, chunked: false);
        Manager.Share("Invite", "Play", Link, server.BaseUrl + "/first.png", () => _results.Add("ok"), () => _results.Add("fail"));
        // The sheet waits for the download, which takes an unknown number of frames, so the test
        // waits for the sheet instead of counting.
        RunUntil(() => Scenode.Find(InGameShareSheet.ObjectName) != null);
        Assert.Contains(LogOf(LogType.Log), l => l.EndsWith("shareImgUrl:" + server.BaseUrl + "/first.png, shareImg:True", StringComparison.Ordinal));

        Click(Target(1, 4));

        var saved = Path.Combine(_pictures, NativeShareManager.PictureFileName);
        var read = ScreenshotPixels.Load(saved);
        Assert.Equal((40, 30), (read.Width, read.Height));
        Assert.Equal(["ok"], _results);

        // The second share names another picture and passes null callbacks, which the manager has
        // to accept.
        Manager.Share("Again", "Play", Link, server.BaseUrl + "/second.png", null, null);
        RunFrames(2);
        Click(Target(1, 4));
        // The first file keeps its name and the new one gets a number, so nothing is overwritten.
        Assert.True(File.Exists(Path.Combine(_pictures, "Image (2).png")), "the second share did not attach the held picture");
        // The second address was never requested: the held picture wins over a new one.
        Assert.Equal(["/first.png"], server.Requests);
    }

    [Fact]
    public void A_failed_download_shares_without_a_picture()
    {
        Manager.Share("Invite", "Play", Link, LoopbackPorts.RefusingUrl() + "/gone.png", () => _results.Add("ok"), () => _results.Add("fail"));
        RunUntil(() => Scenode.Find(InGameShareSheet.ObjectName) != null);

        Assert.Null(Manager.shareImg);
        // Without a picture there is nothing to save, so the button for the pictures folder is
        // absent.
        Assert.Null(Scenode.Find("Button_" + ShareTargets.Pictures));
        Assert.Contains(LogOf(LogType.Log), l => l.EndsWith(", shareImg:False", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pictures_folder_that_cannot_be_written_counts_as_not_shared_and_says_why()
    {
        // A plain file stands where the folder should be, so it can neither be created nor written
        // into. The variable is changed after the constructor ran, so it has to be read at the
        // time of saving.
        File.WriteAllText(Path.Combine(Root, "not-a-folder"), "");
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", Path.Combine(Root, "not-a-folder"));
        // A picture that is already held takes the place of a download, so the address below is
        // not fetched.
        Manager.shareImg = Picture(8, 8);
        Manager.Share("Invite", "Play", Link, "https://example.test/any.png", () => _results.Add("ok"), () => _results.Add("fail"));
        RunFrames(2);
        Click(Target(1, 4));

        Assert.Equal(["fail"], _results);
        Assert.Contains(LogOf(LogType.Error), l => l.StartsWith("Share to pictures failed: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_screenshot_share_attaches_the_captured_screen()
    {
        Manager.GetScreenImgAndShare("Look", "My table", Link, () => _results.Add("ok"), () => _results.Add("fail"));
        // One frame more than the plain shares get, as the screen has to be captured before the
        // sheet opens.
        RunFrames(3);
        Click(Target(1, 4));

        var read = ScreenshotPixels.Load(Path.Combine(_pictures, NativeShareManager.ScreenshotFileName));
        // The picture has the full size of the headless screen.
        Assert.Equal((1280, 720), (read.Width, read.Height));
        Assert.Equal(["ok"], _results);
    }

    private static Texture2D Picture(int width, int height)
    {
        var picture = new Texture2D(width, height);
        // SetPixels32 wants one colour for each pixel, so a 40 by 30 picture takes 1200.
        picture.SetPixels32(Enumerable.Repeat(new Color32(200, 40, 40), width * height).ToArray());
        picture.Apply();
        return picture;
    }
}
