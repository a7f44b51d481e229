namespace Vexal;

/// <summary>
/// One native page of a <see cref="WebPageView"/>, made by <see cref="WebPageView.PageFactory"/>. It reports
/// to its <see cref="IWebPageEvents"/> on the main thread.
/// </summary>
public interface IWebPage : IDisposable
{
    void Load(string url);

    /// <summary>Moves and resizes the page: pixels from the game window's top-left corner.</summary>
    void SetFrame(Rect frame);

    void Show();

    void Hide();
}

/// <summary>What a page reports, each on the main thread.</summary>
public interface IWebPageEvents
{
    void PageStarted(string url);

    void PageFinished(int statusCode, string url);

    void PageErrorReceived(int errorCode, string errorMessage);

    void MessageReceived(string rawMessage);

    /// <summary>The page asked to close.</summary>
    void CloseRequested();
}
