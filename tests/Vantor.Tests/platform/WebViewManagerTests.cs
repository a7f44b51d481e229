/*
 * Opens pages through the WebViewManager singleton while Application.UrlOpener is swapped for a
 * list, so no browser starts and the addresses can be compared. The opener is static state shared
 * with other code: the constructor replaces it and Dispose puts the previous one back. The tests
 * follow what an open does to the current view, its frame and the message handlers, and what the
 * manager does when no view is open.
 */
using Vexal;

namespace Vantor.Tests.platform;

/// <summary>The web view manager in a run without a web engine: pages go to the system browser.</summary>
public sealed class WebViewManagerTests : ShellTest
{
    private readonly List<string> _opened = [];
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the opener that was in
    /// place before the replacement.
    /// </summary>
    private readonly Action<string> _previousOpener = Application.UrlOpener;

    public WebViewManagerTests() => Application.UrlOpener = _opened.Add;

    public override void Dispose()
    {
        Application.UrlOpener = _previousOpener;
        base.Dispose();
    }

    private static WebViewManager Manager => WebViewManager.Instance!;

    [Fact]
    public void Pages_open_in_the_system_browser_and_the_run_says_so_once()
    {
        Manager.OpenWebPage("https://example.test/a", 1, null, true, false);
        Manager.OpenWebPage("https://example.test/b", 2, null, true, false);

        Assert.Equal(["https://example.test/a", "https://example.test/b"], _opened);
        Assert.Single(Log, l => l.Contains("web pages open in the system browser", StringComparison.Ordinal));
        // The version line is logged at both opens, unlike the browser notice above, which appears
        // once per run.
        Assert.Equal(2, Log.Count(l => l == "WebViewManager..versoin:1"));
    }

    [Fact]
    public void A_second_open_replaces_the_first_view_and_records_the_new_game()
    {
        Manager.OpenWebPage("https://example.test/a", 11, null, true, false);
        var first = Manager.webView;
        Manager.OpenWebPage("https://example.test/b", 12, null, true, false);
        // The destruction of the first view is checked after a frame has run.
        RunFrames(1);

        // The local still holds its reference, so this relies on the type's own comparison with
        // null for destroyed objects; Assert.Null would test the bare reference.
        Assert.True(first == null, "the first view was not destroyed");
        Assert.NotNull(Manager.webView);
        Assert.Equal(12, Manager.GameID);
        Assert.Single(Manager.Scenode.GetComponents<WebPageView>());
    }

    [Fact]
    public void Frames_are_the_screen_when_full_screen_and_the_stored_rectangle_otherwise()
    {
        Manager.OpenWebPage("https://example.test/a", 1, null, fullscreen: false, isPortrait: false);
        // Nothing has been stored yet, so a view that is not full screen gets the empty rectangle.
        Assert.Equal(new Rect(0, 0, 0, 0), Manager.webView!.Frame);

        // Storing a rectangle leaves the open view as it is; the next open picks it up.
        Manager.SetWebViewRect(10, 20, 300, 200);
        Assert.Equal(new Rect(0, 0, 0, 0), Manager.webView.Frame);
        Manager.OpenWebPage("https://example.test/a", 1, null, fullscreen: false, isPortrait: false);
        Assert.Equal(new Rect(10, 20, 300, 200), Manager.webView!.Frame);

        // The reverse of SetWebViewRect: the open view moves and the stored rectangle stays.
        Manager.SetFrame(1, 2, 3, 4);
        Assert.Equal(new Rect(1, 2, 3, 4), Manager.webView.Frame);
        Assert.Equal(new Rect(10, 20, 300, 200), Manager.webframe);

        Manager.OpenWebPage("https://example.test/a", 1, null, fullscreen: true, isPortrait: false);
        Assert.Equal(new Rect(0, 0, Screen.Width, Screen.Height), Manager.webView!.Frame);
        Assert.Equal(Manager.webView.Frame, Manager.GetAdjustedWebViewFrame());
    }

    [Fact]
    public void An_open_without_a_callback_keeps_the_handlers_and_one_with_a_callback_replaces_them()
    {
        var seen = new List<string>();
        Manager.OnReceivedMessage += p => seen.Add("earlier " + p);
        Manager.OpenWebPage("https://example.test/a", 1, null, true, false);
        // The handler gets the bare name: the scheme is cut off here, and the query "?x=1" is cut
        // off in the second message.
        Deliver("vantor://OpenGame");
        // Passing a callback drops the earlier handler, so "earlier ExitGame" must not show up in
        // the list.
        Manager.OpenWebPage("https://example.test/a", 1, p => seen.Add("callback " + p), true, false);
        Deliver("vantor://ExitGame?x=1");

        Assert.Equal(["earlier OpenGame", "callback ExitGame"], seen);
    }

    [Fact]
    public void Without_an_open_view_show_hide_and_destroy_do_nothing_and_set_frame_says_what_is_missing()
    {
        var visibility = new List<bool>();
        Manager.OnWebViewVisibilityChanged += visibility.Add;
        // With no view these calls neither raise the visibility event nor log, whereas SetFrame
        // throws and its message names OpenWebPage as the call to make first.
        Manager.ShowWebView();
        Manager.HideWebView();
        Manager.DestroyWebView();

        Assert.Empty(visibility);
        Assert.DoesNotContain("展示webview", Log);
        Assert.Contains("OpenWebPage", Assert.Throws<InvalidOperationException>(() => Manager.SetFrame(0, 0, 1, 1)).Message);
    }

    /// <summary>Hands a raw message to the open view as its page would.</summary>
    private static void Deliver(string raw) => ((IWebPageEvents)Manager.webView!).MessageReceived(raw);
}
