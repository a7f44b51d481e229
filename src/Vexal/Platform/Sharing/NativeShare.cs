namespace Vexal;

/// <summary>
/// One share for the platform's share sheet: title, text, link and files, shown by <see cref="Presenter"/>
/// (the host sets it; without one nothing is shown and the result is <see cref="ShareResult.Undetermined"/>).
/// </summary>
public sealed class NativeShare
{
    private readonly List<ShareFile> _files = [];
    private Action<ShareResult, string?>? _callback;

    public static IShareSheetPresenter? Presenter { get; set; }

    public string Title { get; private set; } = "";

    public string Text { get; private set; } = "";

    public string Url { get; private set; } = "";

    public IReadOnlyList<ShareFile> Files => _files;

    public NativeShare SetTitle(string title)
    {
        Title = title ?? "";
        return this;
    }

    public NativeShare SetText(string text)
    {
        Text = text ?? "";
        return this;
    }

    public NativeShare SetUrl(string url)
    {
        Url = url ?? "";
        return this;
    }

    public NativeShare AddFile(Texture2D picture, string fileName)
    {
        _files.Add(new ShareFile(fileName, picture, null));
        return this;
    }

    public NativeShare AddFile(string filePath)
    {
        _files.Add(new ShareFile(Path.GetFileName(filePath), null, filePath));
        return this;
    }

    /// <summary>Called once with the result and the chosen target (null when none was chosen).</summary>
    public NativeShare SetCallback(Action<ShareResult, string?> callback)
    {
        _callback = callback;
        return this;
    }

    public void Share()
    {
        if (Presenter is not { } presenter)
        {
            Debug.LogWarning("This run has no share sheet; the share was not shown.");
            _callback?.Invoke(ShareResult.Undetermined, null);
            return;
        }
        presenter.Present(this, (result, target) => _callback?.Invoke(result, target));
    }
}
