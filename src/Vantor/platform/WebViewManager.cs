/*
 * OpenWebPage removes any earlier page, adds a new view component, configures it, hooks its events
 * and only then loads and shows it. Later calls reach the page through OpenView, which treats a
 * page that has closed itself as absent even though webView still refers to it. DestroyWebView
 * unhooks and destroys the view and also runs when the manager is destroyed. Messages and
 * visibility changes go out through two events that outlive a single page.
 */
using System.Globalization;
using Vexal;

namespace Vantor;

/// <summary>
/// Shows at most one web page over the game, full-screen or in <see cref="webframe"/>, and hands the path of
/// each message the page sends (a navigation to the deployment's message scheme) to the scripts.
/// </summary>
public sealed class WebViewManager : Singleton<WebViewManager>
{
    private const float TransitionSeconds = 0.4f;

    /// <summary>
    /// May still hold a view that has closed, so methods that act on an open page go through
    /// OpenView instead.
    /// </summary>
    public WebPageView? webView;
    public event Action<bool>? OnWebViewVisibilityChanged;
    public event Action<string>? OnReceivedMessage;
    public int GameID;
    public bool IsIos;
    /// <summary>
    /// Read only when a page opens without full screen, so SetWebViewRect must come before
    /// OpenWebPage; an open page is moved with SetFrame.
    /// </summary>
    public Rect webframe;
    public string webVersion = "1.0.0";
    public float ButtomOffset = 90;
    public float PoxOffset = 20;

    protected override void Awake() => Scenode.KeepAcrossLoads(Scenode);

    public void OpenWebPage(string url, int gameid, Action<string>? ReceiveCallBack, bool fullscreen, bool isPortrait)
    {
        Debug.Log("WebViewManager..versoin:1");
        // Keeps the limit of one page. It also sets GameID to 0, so the new id must be assigned
        // after it.
        DestroyWebView();
        // Assigning replaces every handler added before, while a null callback leaves the earlier
        // ones in place for the new page.
        if (ReceiveCallBack is not null)
            OnReceivedMessage = ReceiveCallBack;
        WebPageView.ForwardWebConsoleToNativeOutput = true;
        WebPageView.LogLevel = WebPageLogLevel.Verbose;
        GameID = gameid;
        var view = Scenode.AddComponent<WebPageView>();
        webView = view;
        view.Frame = fullscreen ? FullScreenFrame() : webframe;
        // Hooked before Load, so the page's first events reach the handlers.
        Subscribe(view);
        view.ShowVerticalScrollBar = true;
        view.ShowHorizontalScrollBar = true;
        view.AcceptThirdPartyCookies = true;
        view.BackButtonEnabled = false;
        WebPageView.AllowAutoPlay = true;
        WebPageView.AllowInlinePlay = true;
        WebPageView.JavaScriptEnabled = true;
        // Registered before Load, so messages sent while the page loads already have their scheme
        // known.
        view.AddUrlScheme(DeploymentSettings.Current.WebViewScheme);
        view.SetShowToolbar(false, animated: false, onTop: false, adjustInset: false);
        view.Load(url);
        // Opening does not raise OnWebViewVisibilityChanged; only ShowWebView reports true.
        view.Show(false, 0, TransitionSeconds);
    }

    public void SetWebViewRect(float x, float y, float width, float height) => webframe = new Rect(x, y, width, height);

    /// <exception cref="InvalidOperationException">No page is open.</exception>
    public void SetFrame(float x, float y, float width, float height)
    {
        // Unlike ShowWebView and HideWebView, which quietly do nothing without an open page, this
        // throws.
        var view = OpenView() ?? throw new InvalidOperationException("SetFrame needs an open web page; open one with OpenWebPage first.");
        view.Frame = new Rect(x, y, width, height);
    }

    /// <summary>
    /// Only computes the rectangle from the current screen size; the caller must pass it to
    /// SetFrame to move the page.
    /// </summary>
    public Rect GetAdjustedWebViewFrame() => FullScreenFrame();

    public Rect ChangeScreeninHorizontal() => FullScreenFrame();

    public void ShowWebView()
    {
        if (OpenView() is not { } view)
            return;
        Debug.Log("展示webview");
        view.Show(false, 0, TransitionSeconds);
        OnWebViewVisibilityChanged?.Invoke(true);
    }

    public void HideWebView()
    {
        if (OpenView() is not { } view)
            return;
        // The page stays loaded and ShowWebView can bring it back. The event below follows at
        // once, without waiting for the 0.4-second transition.
        view.Hide(false, 0, TransitionSeconds);
        OnWebViewVisibilityChanged?.Invoke(false);
    }

    public void DestroyWebView()
    {
        // Makes repeated calls harmless, including the one before the first page is opened.
        if (webView == null)
            return;
        var view = webView;
        // Unhooked before hiding and destroying, so nothing the view raises on its way out reaches
        // the handlers. Removing a page this way raises no visibility event.
        Unsubscribe(view);
        view.Hide(false, 0, TransitionSeconds);
        EngineObject.Destroy(view);
        webView = null;
        GameID = 0;
    }

    protected override void OnDestroy() => DestroyWebView();

    /// <summary>The open view; null when there is none or the page was allowed to close.</summary>
    private WebPageView? OpenView() => webView != null && !webView.IsClosed ? webView : null;

    /// <summary>
    /// Reads the screen size on each call, so a result kept from before a rotation no longer fits.
    /// </summary>
    private static Rect FullScreenFrame() => new(0, 0, Screen.Width, Screen.Height);

    /// <summary>
    /// Named methods are used so that Unsubscribe can remove the same handlers; one added here
    /// needs its counterpart there.
    /// </summary>
    private void Subscribe(WebPageView view)
    {
        view.OnPageStarted += PageStarted;
        view.OnPageFinished += PageFinished;
        view.OnPageErrorReceived += PageErrorReceived;
        view.OnMessageReceived += MessageReceived;
        view.OnShouldClose += ShouldClose;
        view.OnOrientationChanged += (_, _) => { };
    }

    private void Unsubscribe(WebPageView view)
    {
        view.OnPageStarted -= PageStarted;
        view.OnPageFinished -= PageFinished;
        view.OnPageErrorReceived -= PageErrorReceived;
        view.OnMessageReceived -= MessageReceived;
        view.OnShouldClose -= ShouldClose;
    }

    private void PageStarted(WebPageView view, string url) => Debug.Log("网页开始加载: " + url);

    private void PageFinished(WebPageView view, int statusCode, string url) =>
        Debug.Log("网页加载完成: " + url + ", 状态码: " + statusCode.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// A load error is only logged: the page stays open and the scripts are not told.
    /// </summary>
    private void PageErrorReceived(WebPageView view, int errorCode, string errorMessage) =>
        Debug.LogError("网页加载错误: " + errorMessage + ", 错误码: " + errorCode.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Subscribers get the path alone; scheme and arguments go only to the log.
    /// </summary>
    private void MessageReceived(WebPageView view, WebPageMessage message)
    {
        Debug.Log("Received message: " + message.RawMessage);
        Debug.Log("Scheme: " + message.Scheme);
        Debug.Log("Path: " + message.Path);
        foreach (var (key, value) in message.Args)
            Debug.Log("Key: " + key + ", Value: " + value);
        OnReceivedMessage?.Invoke(message.Path);
    }

    /// <summary>
    /// Reports the page as hidden, then allows it to close. webView keeps its reference until
    /// DestroyWebView or the next OpenWebPage clears it.
    /// </summary>
    private bool ShouldClose(WebPageView view)
    {
        OnWebViewVisibilityChanged?.Invoke(false);
        return true;
    }
}
