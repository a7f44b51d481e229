namespace Vantor.Desktop.Platform;

/// <summary>
/// A desktop service's background thread and the HTTP client it talks through. The thread alone releases
/// the client, once it ends (disposing releases it when the thread never started), so no request can start
/// on a disposed client. Disposing signals <see cref="Stopping"/>, which every wait and request of the
/// thread observes, and waits for the thread.
/// </summary>
internal sealed class ServiceThread(string name, TimeSpan requestTimeout) : IDisposable
{
    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(5);

    private readonly CancellationTokenSource _stop = new();
    private Thread? _thread;

    public System.Net.Http.HttpClient Http { get; } = new() { Timeout = requestTimeout };

    public CancellationToken Stopping => _stop.Token;

    public bool IsStopping => _stop.IsCancellationRequested;

    /// <summary>Runs <paramref name="step"/> on the thread, over and over, until the service is disposed.</summary>
    public void Start(Action step)
    {
        _thread = new Thread(() =>
        {
            try
            {
                while (!_stop.IsCancellationRequested)
                    step();
            }
            finally
            {
                Http.Dispose();
            }
        })
        { IsBackground = true, Name = name };
        _thread.Start();
    }

    public void Dispose()
    {
        _stop.Cancel();
        if (_thread is null)
            Http.Dispose();
        else
            _thread.Join(StopWait);
    }
}
