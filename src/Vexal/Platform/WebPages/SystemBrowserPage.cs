namespace Vexal;

/// <summary>The page of runs without a web engine: the URL goes to the system browser; the rest does nothing.</summary>
public sealed class SystemBrowserPage : IWebPage
{
    /// <summary>The engines whose run was told once that pages open in the system browser.</summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, object> s_told = new();

    public void Load(string url)
    {
        if (Engine.Current is { } engine && s_told.TryAdd(engine, new object()))
            Debug.Log("This run shows no web view: web pages open in the system browser.");
        Application.OpenURL(url);
    }

    public void SetFrame(Rect frame) { }

    public void Show() { }

    public void Hide() { }

    public void Dispose() { }
}
