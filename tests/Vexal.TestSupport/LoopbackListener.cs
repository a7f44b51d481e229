using System.Net;

namespace Vexal.TestSupport;

/// <summary>
/// An HTTP server on 127.0.0.1 at a free port: it accepts requests until disposed and answers each
/// on its own task through <see cref="Answer"/>; a client that goes away meanwhile is not an error.
/// </summary>
public abstract class LoopbackListener : IDisposable
{
    private readonly HttpListener _listener = new();

    protected LoopbackListener()
    {
        Root = $"http://127.0.0.1:{LoopbackPorts.Free()}";
        _listener.Prefixes.Add(Root + "/");
        _listener.Start();
        _ = AcceptLoop();
    }

    /// <summary>"http://127.0.0.1:port", without a trailing "/".</summary>
    protected string Root { get; }

    protected abstract Task Answer(HttpListenerContext context);

    private async Task AcceptLoop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => AnswerQuietly(context));
        }
    }

    private async Task AnswerQuietly(HttpListenerContext context)
    {
        try
        {
            await Answer(context);
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            // The client went away.
        }
    }

    public virtual void Dispose()
    {
        _listener.Close();
        GC.SuppressFinalize(this);
    }
}
