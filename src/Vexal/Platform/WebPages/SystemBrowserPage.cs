namespace Vexal;

/// <summary>The page of runs without a web engine: the URL goes to the system browser; the rest does nothing.</summary>
public sealed class SystemBrowserPage : IWebPage
{
    private static bool s_told;

    public void Load(string url)
    {
        if (!s_told)
        {
            s_told = true;
            Debug.Log("This run shows no web view: web pages open in the system browser.");
        }
        Application.OpenURL(url);
    }

    public void SetFrame(Rect frame) { }

    public void Show() { }

    public void Hide() { }

    public void Dispose() { }
}
