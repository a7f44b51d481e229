/*
 * Listens on a free loopback port and hands the stream of each accepted connection to the script
 * given at construction, on a task of its own, so several scripts can run at once. The constructor
 * starts the accept loop, which goes on until Dispose cancels a token that the scripts receive
 * too. A script can use ReadHeadAsync to consume a request and WriteAsync to send raw text in
 * reply.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vexal.TestSupport;

/// <summary>A TCP server on 127.0.0.1 that runs a script per connection, for servers that misbehave.</summary>
public sealed class RawTcpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<NetworkStream, CancellationToken, Task> _serve;

    public RawTcpServer(Func<NetworkStream, CancellationToken, Task> serve)
    {
        _serve = serve;
        _listener.Start();
        // Start has already bound the port, so BaseUrl and Port are usable and clients can connect
        // before the loop first runs.
        _ = AcceptLoop();
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(async () =>
            {
                // The connection closes as soon as the script returns or throws, so a script that
                // must keep its client waiting has to stay pending.
                using (client)
                {
                    try
                    {
                        await _serve(client.GetStream(), _stop.Token);
                    }
                    catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException or System.Security.Authentication.AuthenticationException)
                    {
                    }
                }
            });
        }
    }

    /// <summary>A server that reads each request's head and then never answers.</summary>
    public static RawTcpServer NeverAnswering() => new(async (stream, stop) =>
    {
        await ReadHeadAsync(stream, stop);
        // Holds the connection open until Dispose cancels the token; returning here would close it
        // and end the client's wait.
        await Task.Delay(Timeout.Infinite, stop);
    });

    /// <summary>Reads a request up to the blank line after its headers.</summary>
    public static async Task<string> ReadHeadAsync(Stream stream, CancellationToken cancellation)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reading single bytes stops exactly after CR LF CR LF, which leaves a request body unread
        // in the stream for the script.
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, cancellation) == 0)
                throw new IOException("The client closed the connection inside the request head.");
            head.Add(one[0]);
        }
        return Encoding.ASCII.GetString(head.ToArray());
    }

    public static Task WriteAsync(Stream stream, string text, CancellationToken cancellation) =>
        stream.WriteAsync(Encoding.ASCII.GetBytes(text), cancellation).AsTask();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
