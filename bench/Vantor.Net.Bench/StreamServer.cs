/*
 * Serves one prepared byte stream to every client that connects, then reads and counts what that
 * client sends back. The constructor starts listening and launches the accept loop, so the port
 * can be read at once. Each accepted client runs in its own task, and the tasks share one
 * interlocked counter.
 */
using System.Net;
using System.Net.Sockets;

namespace Vantor.Net.Bench;

/// <summary>A loopback server that writes one prepared byte stream to each client and then counts what the client sends.</summary>
internal sealed class StreamServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly byte[] _stream;
    private long _receivedBytes;

    public StreamServer(byte[] stream)
    {
        _stream = stream;
        _listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>
    /// A running total over all clients that is not reset between them, so a caller timing one
    /// client compares with the value it read beforehand.
    /// </summary>
    public long ReceivedBytes => Interlocked.Read(ref _receivedBytes);

    private async Task AcceptLoop()
    {
        while (true)
        {
            Socket client;
            try
            {
                client = await _listener.AcceptSocketAsync();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        await client.SendAsync(_stream, SocketFlags.None);
                        var buffer = new byte[65536];
                        int n;
                        while ((n = await client.ReceiveAsync(buffer, SocketFlags.None)) > 0)
                            Interlocked.Add(ref _receivedBytes, n);
                    }
                    catch (SocketException)
                    {
                    }
                }
            });
        }
    }

    /// <summary>
    /// Stopping the listener fails the pending accept, which ends the accept loop.
    /// </summary>
    public void Dispose() => _listener.Stop();
}
