namespace Vexal;

/// <summary>
/// Cancels a transfer when the server sends nothing for a set time: armed while waiting for the server,
/// paused while the received bytes are being handled. Its token also follows the transfer's own.
/// </summary>
internal sealed class ReadWatchdog : IDisposable
{
    private readonly CancellationTokenSource _source;
    private readonly TimeSpan _limit;

    public ReadWatchdog(int seconds, CancellationToken transfer)
    {
        _source = CancellationTokenSource.CreateLinkedTokenSource(transfer);
        _limit = seconds > 0 ? TimeSpan.FromSeconds(seconds) : Timeout.InfiniteTimeSpan;
        Seconds = seconds;
    }

    public int Seconds { get; }

    public CancellationToken Token => _source.Token;

    /// <summary>True when the watchdog, not the transfer's own token, ended the transfer.</summary>
    public bool Expired(CancellationToken transfer) => _source.IsCancellationRequested && !transfer.IsCancellationRequested;

    public void Arm()
    {
        if (_limit != Timeout.InfiniteTimeSpan && !_source.IsCancellationRequested)
            _source.CancelAfter(_limit);
    }

    public void Pause()
    {
        if (_limit != Timeout.InfiniteTimeSpan && !_source.IsCancellationRequested)
            _source.CancelAfter(Timeout.InfiniteTimeSpan);
    }

    public void Dispose() => _source.Dispose();
}
