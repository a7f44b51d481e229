using System.Net;
using System.Net.Sockets;

namespace Vexal.TestSupport;

/// <summary>
/// A listener whose accept queue is full and never drained: further connects get no answer and
/// hang until the client gives up, as with a server that does not respond.
/// </summary>
public sealed class HangingListener : IDisposable
{
    private readonly Socket _listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly List<Socket> _fillers = [];

    public HangingListener()
    {
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.Listen(0);
        // Fill the queue until a connect no longer completes at once.
        for (int i = 0; i < 8; i++)
        {
            var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            _fillers.Add(filler);
            if (!filler.ConnectAsync(_listener.LocalEndPoint!).Wait(TimeSpan.FromMilliseconds(300)))
                return;
        }
        throw new InvalidOperationException("The accept queue of the hanging listener never filled; connects to it would not hang.");
    }

    public int Port => ((IPEndPoint)_listener.LocalEndPoint!).Port;

    public void Dispose()
    {
        foreach (var filler in _fillers)
            filler.Dispose();
        _listener.Dispose();
    }
}
