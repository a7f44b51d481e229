namespace Vexal;

public enum WebPageLogLevel
{
    Verbose = 0,
    Debug = 10,
    Info = 20,
    Critical = 80,
    Off = 99,
}

/// <summary>
/// A web page over the game, as a component: its native page is made by <see cref="PageFactory"/> on the
/// first <see cref="Load"/>, placed at <see cref="Frame"/>, and reports through the events below on the
/// main thread. A page that was allowed to close destroys its component; the component's destruction ends the native page.
/// </summary>
public sealed class WebPageView : Behaviour, IWebPageEvents
{
    private IWebPage? _page;
    private Rect _frame;
    private bool _closed;

    /// <summary>Makes the native page of a view; without one, pages open in the system browser.</summary>
    public static Func<WebPageView, IWebPageEvents, IWebPage> PageFactory { get; set; } = (_, _) => new SystemBrowserPage();

    public static bool AllowAutoPlay { get; set; }

    public static bool AllowInlinePlay { get; set; }

    public static bool JavaScriptEnabled { get; set; } = true;

    /// <summary>Whether the page's console lines go to the log.</summary>
    public static bool ForwardWebConsoleToNativeOutput { get; set; }

    public static WebPageLogLevel LogLevel { get; set; } = WebPageLogLevel.Critical;

    public event Action<WebPageView, string>? OnPageStarted;

    public event Action<WebPageView, int, string>? OnPageFinished;

    public event Action<WebPageView, int, string>? OnPageErrorReceived;

    public event Action<WebPageView, WebPageMessage>? OnMessageReceived;

    /// <summary>Asked when the page wants to close; true lets it close (every handler is asked; any false keeps it).</summary>
    public event Func<WebPageView, bool>? OnShouldClose;

    /// <summary>Accepted for the API's sake: a desktop window keeps its orientation, so no handler is ever called.</summary>
    public event Action<WebPageView, ScreenOrientation>? OnOrientationChanged
    {
        add { }
        remove { }
    }

    public bool ShowVerticalScrollBar { get; set; } = true;

    public bool ShowHorizontalScrollBar { get; set; } = true;

    public bool AcceptThirdPartyCookies { get; set; }

    public bool BackButtonEnabled { get; set; } = true;

    public bool ToolbarShown { get; private set; }

    /// <summary>Schemes whose navigations are caught and reported as messages instead of loaded.</summary>
    public IReadOnlyList<string> UrlSchemes => _urlSchemes;

    private readonly List<string> _urlSchemes = [];

    /// <summary>Whether the page was allowed to close or was ended: nothing more happens on it.</summary>
    public bool IsClosed => _closed;

    public Rect Frame
    {
        get => _frame;
        set
        {
            _frame = value;
            _page?.SetFrame(value);
        }
    }

    public void AddUrlScheme(string scheme)
    {
        if (string.IsNullOrEmpty(scheme) || !Uri.CheckSchemeName(scheme))
            throw new ArgumentException($"\"{scheme}\" is not a URL scheme (letters, digits, '+', '-', '.').", nameof(scheme));
        if (!_urlSchemes.Contains(scheme, StringComparer.OrdinalIgnoreCase))
            _urlSchemes.Add(scheme);
    }

    public void SetShowToolbar(bool show, bool animated = false, bool onTop = false, bool adjustInset = false) => ToolbarShown = show;

    public void Load(string url)
    {
        if (_closed)
            return;
        _page ??= CreatePage();
        _page.Load(url);
    }

    /// <summary>Shows the page (no transition on a desktop); false when there is no page.</summary>
    public bool Show(bool fade = false, int edge = 0, float duration = 0.4f)
    {
        if (_page is null || _closed)
            return false;
        _page.Show();
        return true;
    }

    /// <summary>Hides the page, which stays loaded; false when there is no page.</summary>
    public bool Hide(bool fade = false, int edge = 0, float duration = 0.4f)
    {
        if (_page is null || _closed)
            return false;
        _page.Hide();
        return true;
    }

    private IWebPage CreatePage()
    {
        var page = PageFactory(this, this);
        page.SetFrame(_frame);
        return page;
    }

    protected override void OnDestroy() => EndPage();

    private void EndPage()
    {
        _closed = true;
        var page = _page;
        _page = null;
        page?.Dispose();
    }

    void IWebPageEvents.PageStarted(string url)
    {
        if (!_closed)
            OnPageStarted?.Invoke(this, url);
    }

    void IWebPageEvents.PageFinished(int statusCode, string url)
    {
        if (!_closed)
            OnPageFinished?.Invoke(this, statusCode, url);
    }

    void IWebPageEvents.PageErrorReceived(int errorCode, string errorMessage)
    {
        if (!_closed)
            OnPageErrorReceived?.Invoke(this, errorCode, errorMessage);
    }

    void IWebPageEvents.MessageReceived(string rawMessage)
    {
        if (!_closed)
            OnMessageReceived?.Invoke(this, WebPageMessage.Parse(rawMessage));
    }

    void IWebPageEvents.CloseRequested()
    {
        if (_closed)
            return;
        bool allowed = OnShouldClose?.GetInvocationList().Cast<Func<WebPageView, bool>>().Aggregate(true, (all, ask) => ask(this) && all) ?? true;
        if (allowed)
        {
            EndPage();
            Destroy(this);
        }
    }
}
