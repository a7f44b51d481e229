using System.Net;
using System.Net.Sockets;

namespace Vantor.Tests.net;

/// <summary>A TCP server on 127.0.0.1 whose test decides which bytes the accepted client gets, and when the server hangs up.</summary>
public sealed class CraftedStreamServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Task<Socket> _accepted;

    public CraftedStreamServer()
    {
        _listener.Start();
        _accepted = _listener.AcceptSocketAsync();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>The accepted connection; waits for the client to connect.</summary>
    public Socket Peer => _accepted.Wait(TimeSpan.FromSeconds(10)) ? _accepted.Result : throw new TimeoutException("No client connected to the crafted stream server within 10 s.");

    /// <summary>Sends <paramref name="parts"/> as one write.</summary>
    public void Send(params byte[][] parts)
    {
        foreach (var part in parts)
            Peer.Send(part);
    }

    /// <summary>Reads exactly <paramref name="count"/> bytes that the client sent.</summary>
    public byte[] Receive(int count)
    {
        var data = new byte[count];
        Peer.ReceiveTimeout = 10000;
        for (int got = 0; got < count;)
        {
            int n = Peer.Receive(data, got, count - got, SocketFlags.None);
            if (n == 0)
                throw new EndOfStreamException($"The client closed after {got} of {count} bytes.");
            got += n;
        }
        return data;
    }

    /// <summary>Closes the server's side of the connection.</summary>
    public void HangUp() => Peer.Shutdown(SocketShutdown.Both);

    public void Dispose()
    {
        _listener.Stop();
        if (_accepted.IsCompletedSuccessfully)
            _accepted.Result.Dispose();
    }

    /// <summary>A port on 127.0.0.1 on which nothing listens: connects are refused.</summary>
    public static int RefusingPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}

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

/// <summary>A server on 127.0.0.1 that closes every connection as soon as it accepts it.</summary>
public sealed class HangUpListener : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Task _accepting;

    public HangUpListener()
    {
        _listener.Start();
        _accepting = AcceptAndClose();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    private async Task AcceptAndClose()
    {
        try
        {
            while (true)
                (await _listener.AcceptSocketAsync().ConfigureAwait(false)).Dispose();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // stopped
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _accepting.Wait(TimeSpan.FromSeconds(5));
    }
}
