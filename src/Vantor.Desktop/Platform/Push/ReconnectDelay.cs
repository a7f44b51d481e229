namespace Vantor.Desktop.Platform.Push;

/// <summary>Back-off between reconnections: doubling from the first delay up to the longest, back to the first after a good connection.</summary>
internal sealed class ReconnectDelay
{
    private readonly TimeSpan _first;
    private readonly TimeSpan _longest;
    private TimeSpan _next;

    public ReconnectDelay(TimeSpan first, TimeSpan longest)
    {
        _first = _next = first;
        _longest = longest;
    }

    public TimeSpan Next()
    {
        var delay = _next;
        _next = TimeSpan.FromTicks(Math.Min(_longest.Ticks, _next.Ticks * 2));
        return delay;
    }

    public void Reset() => _next = _first;
}
