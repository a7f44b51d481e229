/*
 * Runs WebViewManager against a real game window and a real helper process, and checks callbacks,
 * visibility events, log lines, screen pixels and the life of the helper. Each test makes a
 * loopback address and an engine, opens a page, and then has to run the frames itself: RunUntil
 * waits for a condition and Pump lets a fixed time pass. The deployment settings and the page
 * factory are static, so the constructor and Dispose set them up and put them back around each
 * test.
 */
using System.Diagnostics;
using Vantor.Desktop.Platform;
using Vantor.Desktop.Tests.UpdateEndToEnd;
using Vexal;
using Vexal.Raylib.Window;

namespace Vantor.Desktop.Tests.Platform;

/// <summary>The web view manager over a real window, with pages from a loopback server shown by the WebKitGTK helper.</summary>
[Collection(ActivityTest.EngineCollection)]
public sealed class WebViewWindowTests : IDisposable
{
    /// <summary>
    /// The page turns #2a7, which is the (0x22, 0xAA, 0x77) that PageGreen counts. After 200 ms it
    /// navigates to a vantor: address, which must arrive as a message: "ExitGame" goes to the
    /// callback and the query pairs go to the log.
    /// </summary>
    private const string GamePage = """
        <html><body style="background:#2a7">
        <script>setTimeout(function () { location.href = "vantor://ExitGame?score=12&level=3"; }, 200);</script>
        </body></html>
        """;

    private readonly TempFolder _dir = new("vantor-webview-");
    private readonly LogCapture _log = new();

    public WebViewWindowTests()
    {
        DeploymentSettings.Use(DeploymentSettings.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Deployment.json")), "of the app"));
    }

    /// <summary>
    /// Puts back the static state that later tests in the process would otherwise inherit. The
    /// tests' own using declarations have ended the engine by now, so the data folder can go last.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        DeploymentSettings.Use(null);
        WebPageView.PageFactory = (_, _) => new SystemBrowserPage();
        _dir.Dispose();
    }

    [WindowFact]
    public void A_page_message_reaches_the_callback_and_hide_and_show_keep_the_page()
    {
        // Declared before the engine so that it is disposed after it, and the page keeps its
        // server for as long as the engine lives.
        using var server = LoopbackServer.Answering(200, GamePage);
        using var engine = WindowEngine();
        var manager = WebViewManager.Instance!;
        var received = new List<string>();
        var visibility = new List<bool>();
        // Subscribed before the page opens, so the list checked below also proves that opening
        // raises no visibility event.
        manager.OnWebViewVisibilityChanged += visibility.Add;
        var url = server.BaseUrl + "/game.html";

        manager.OpenWebPage(url, 7, received.Add, fullscreen: true, isPortrait: false);
        RunUntil(engine, () => received.Count > 0, "the page's ExitGame message");

        Assert.Equal(["ExitGame"], received);
        Assert.Equal(7, manager.GameID);
        Pump(engine, TimeSpan.FromSeconds(0.5));
        // The area counted is 400 by 200 pixels, 80,000 in all, so a quarter of it must be the
        // page's green.
        Assert.True(PageGreen() > 20000, "the page is not shown over the game window");
        var info = _log.Of(LogType.Log);
        Assert.Contains("网页开始加载: " + url, info);
        Assert.Contains("网页加载完成: " + url + ", 状态码: 200", info);
        // Takes the first message line and the four after it, so their order and adjacency are
        // checked too.
        var message = info.SkipWhile(l => !l.StartsWith("Received message: ", StringComparison.Ordinal)).Take(5).ToArray();
        Assert.Equal(["Received message: vantor://ExitGame?score=12&level=3", "Scheme: vantor", "Path: ExitGame",
            "Key: score, Value: 12", "Key: level, Value: 3"], message);

        manager.HideWebView();
        Pump(engine, TimeSpan.FromSeconds(0.5));
        manager.ShowWebView();
        Pump(engine, TimeSpan.FromSeconds(1));
        Assert.Equal([false, true], visibility);
        Assert.True(PageGreen() > 20000, "the page is not shown again after HideWebView and ShowWebView");
        // A single request shows that hiding and showing kept the loaded page rather than fetching
        // it again.
        Assert.Single(server.Requests, r => r == "/game.html");

        // Taken while the helper still runs, because a process that has ended can no longer be
        // found by name.
        var helper = Assert.Single(HelperProcesses());
        manager.DestroyWebView();
        Assert.Null(manager.webView);
        Assert.Equal(0, manager.GameID);
        // WaitForExit below runs no frames, so the engine gets one here after the view is
        // destroyed.
        engine.Frame();
        Assert.True(helper.WaitForExit(5000), "the helper process did not end after DestroyWebView");
    }

    [WindowFact]
    public void A_page_that_asks_to_close_is_let_go_and_later_calls_need_a_new_page()
    {
        using var server = LoopbackServer.Answering(200, "<html><body><script>setTimeout(function () { window.close(); }, 200);</script></body></html>");
        using var engine = WindowEngine();
        var manager = WebViewManager.Instance!;
        var visibility = new List<bool>();
        manager.OnWebViewVisibilityChanged += visibility.Add;
        manager.OpenWebPage(server.BaseUrl + "/close.html", 4, null, fullscreen: true, isPortrait: false);
        var helper = WaitForHelper(engine);

        RunUntil(engine, () => manager.webView == null, "the view to close");

        Assert.Equal([false], visibility);
        Assert.True(helper.WaitForExit(5000), "the helper process did not end after the page closed");
        manager.ShowWebView();
        // Without a view, ShowWebView raises no event, while SetFrame throws.
        Assert.Equal([false], visibility);
        Assert.Throws<InvalidOperationException>(() => manager.SetFrame(0, 0, 10, 10));
    }

    [WindowFact]
    public void A_page_that_fails_to_load_is_logged_as_an_error_and_the_view_stays()
    {
        using var engine = WindowEngine();
        var manager = WebViewManager.Instance!;
        // The connection itself is refused, so there is no HTTP status and the failure must come
        // through as a load error.
        manager.OpenWebPage(LoopbackPorts.RefusingUrl() + "/nothing.html", 3, null, fullscreen: false, isPortrait: false);
        RunUntil(engine, () => _log.Of(LogType.Error).Any(l => l.StartsWith("网页加载错误: ", StringComparison.Ordinal)), "the load error line");

        Assert.Matches(@"^网页加载错误: .+, 错误码: -?\d+$", _log.Of(LogType.Error).First(l => l.StartsWith("网页加载错误: ", StringComparison.Ordinal)));
        Assert.NotNull(manager.webView);
        Assert.Equal(3, manager.GameID);
        manager.DestroyWebView();
    }

    /// <summary>Pixels of the page's green in the middle of the game window, read from the X display.</summary>
    private static int PageGreen() => AppWindow.Capture(Environment.ProcessId).Count(440, 260, 840, 460, (0x22, 0xAA, 0x77));

    /// <summary>
    /// The window is made first because both the engine and the desktop services are given it. The
    /// caller disposes the engine.
    /// </summary>
    private Engine WindowEngine()
    {
        var window = new WindowBackend(new WindowOptions { Width = 1280, Height = 720, Title = nameof(WebViewWindowTests), VSync = false });
        var engine = new Engine(new EngineOptions { PersistentDataPath = _dir.Combine("data"), Backend = window });
        DesktopServices.Install(window);
        return engine;
    }

    private static void RunUntil(Engine engine, Func<bool> done, string what) => Frames.RunUntil(engine, done, what, timeoutSeconds: 60, pauseMilliseconds: 10);

    /// <summary>
    /// Runs frames for the given real time. A plain sleep would leave the engine standing still.
    /// </summary>
    private static void Pump(Engine engine, TimeSpan time)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < time)
        {
            engine.Frame();
            Thread.Sleep(10);
        }
    }

    /// <summary>
    /// Waits for exactly one helper, so a second one running would end in a timeout.
    /// </summary>
    private static Process WaitForHelper(Engine engine)
    {
        RunUntil(engine, () => HelperProcesses().Count == 1, "the helper process");
        return HelperProcesses()[0];
    }

    /// <summary>The helper processes this test process started.</summary>
    private static List<Process> HelperProcesses() =>
        Process.GetProcessesByName(WebKitPage.HelperName).Where(p => ParentOf(p.Id) == Environment.ProcessId).ToList();

    private static int ParentOf(int pid)
    {
        // A stat line reads like "123 (a b) S 45 ...". The name in brackets may itself hold spaces
        // or brackets, so the split starts after the last ")": fields[0] is "S" and fields[1] is
        // the parent id, "45".
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return int.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture);
    }
}
