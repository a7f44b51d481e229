using System.Net;
using System.Net.Sockets;
using Vantor.DevServer.Game.Rules;

namespace Vantor.DevServer.Game;

/// <summary>
/// The development game server: a TCP listener whose connections take the RSA-wrapped key pair,
/// keep their send and receive keys in step with the client, check and restore bodies, and echo
/// messages back (see <see cref="GameMessages"/>). Dispose to stop it and close every connection.
/// </summary>
public sealed class GameServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly GameProtocol _protocol;
    private readonly GameTable? _rules;
    private readonly Action<string> _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<GameConnection> _connections = [];
    private readonly Task _accepting;

    private GameServer(GameProtocol protocol, IPEndPoint endPoint, GameTable? rules, Action<string>? log)
    {
        _protocol = protocol;
        _rules = rules;
        _log = log ?? (_ => { });
        _listener = new TcpListener(endPoint);
        _listener.Start();
        _accepting = AcceptLoop();
    }

    /// <summary>
    /// Starts listening on <paramref name="host"/>:<paramref name="port"/> (0 for any free port). Without
    /// <paramref name="rules"/> the game messages are answered with an error.
    /// </summary>
    public static GameServer Start(GameProtocol protocol, string host = "127.0.0.1", int port = 0, Action<string>? log = null, GameTable? rules = null) =>
        new(protocol, new IPEndPoint(IPAddress.Parse(host), port), rules, log);

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Host => ((IPEndPoint)_listener.LocalEndpoint).Address.ToString();

    /// <summary>Connections accepted so far.</summary>
    public int ConnectionCount
    {
        get
        {
            lock (_connections)
                return _connections.Count;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_connections)
        {
            foreach (var connection in _connections)
                connection.Dispose();
        }
        _accepting.Wait(TimeSpan.FromSeconds(5));
        _stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            var connection = new GameConnection(socket, _protocol, _rules, _log);
            lock (_connections)
                _connections.Add(connection);
            _ = connection.RunAsync(_stop.Token);
        }
    }
}
