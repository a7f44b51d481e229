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
}
