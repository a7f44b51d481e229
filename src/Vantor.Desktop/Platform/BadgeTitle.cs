namespace Vantor.Desktop.Platform;

/// <summary>The window title carrying the app badge: "Vantor (3)" while a count above zero is set, the bare name otherwise.</summary>
internal sealed class BadgeTitle(string baseTitle, Action<string> showTitle)
{
    public int? Count { get; private set; }

    public string Title => Count is { } n ? $"{baseTitle} ({n})" : baseTitle;

    /// <summary>Shows the count; a count of zero or less removes the badge.</summary>
    public void Set(int count)
    {
        Count = count > 0 ? count : null;
        showTitle(Title);
    }

    public void Clear()
    {
        Count = null;
        showTitle(Title);
    }
}
