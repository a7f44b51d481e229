/*
 * Serves one client socket from its first byte to its close. RunAsync receives bytes and feeds
 * them to the framer, which gets this object as its packet sink; OnPacket queues the answers, and
 * RunAsync sends them in order before it receives again. A key exchange sets the cipher's keys,
 * while other messages except a close request must pass the cipher's check and then go to the game
 * rules or are echoed. The queue has no lock, so a connection must have a single RunAsync loop.
 */
using System.Net.Sockets;
using System.Security.Cryptography;
using Vantor.DevServer.Game.Rules;

namespace Vantor.DevServer.Game;

/// <summary>One client of the development game server: frames its stream and answers each message in order.</summary>
internal sealed class GameConnection : IDisposable, IPacketSink
{
    private readonly Socket _socket;
    private readonly GameProtocol _protocol;
    private readonly Action<string> _log;
    private readonly ServerCipher _cipher;
    private readonly PacketFramer _framer;
    private readonly GameTable? _rules;
    private readonly GameSession _session = new();
    /// <summary>
    /// OnPacket works on a span and cannot await a send, so it leaves its answers here; RunAsync
    /// empties the list after sending.
    /// </summary>
    private readonly List<byte[]> _answers = [];
    /// <summary>
    /// Once set, further packets are ignored and the loop ends after its current round, with
    /// answers already queued still sent first.
    /// </summary>
    private bool _closing;

    public GameConnection(Socket socket, GameProtocol protocol, GameTable? rules, Action<string> log)
    {
        _rules = rules;
        _socket = socket;
        _protocol = protocol;
        _log = log;
        _cipher = new ServerCipher(protocol);
        _framer = new PacketFramer(protocol.MaxBodyBytes);
    }

    public async Task RunAsync(CancellationToken stop)
    {
        var buffer = new byte[16384];
        try
        {
            while (!_closing)
            {
                int received = await _socket.ReceiveAsync(buffer, SocketFlags.None, stop).ConfigureAwait(false);
                // Zero bytes mean that the client has finished sending.
                if (received == 0)
                    break;
                // A returned header announces a body over the ceiling. The loop ends before the
                // sending step, so answers queued in this round are not sent.
                if (_framer.Feed(buffer.AsSpan(0, received), this) is { } oversized)
                {
                    _log($"game server: closing {_socket.RemoteEndPoint}: message {oversized.MsgId} announces {oversized.DataLen} body bytes, over the ceiling of {_protocol.MaxBodyBytes}.");
                    break;
                }
                foreach (var answer in _answers)
                    await _socket.SendAsync(answer, SocketFlags.None, stop).ConfigureAwait(false);
                _answers.Clear();
            }
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away or the server stops.
        }
        finally
        {
            Dispose();
        }
    }

    public void OnPacket(in TCP_HeadNew head, ReadOnlySpan<byte> packet)
    {
        if (_closing)
            return;
        var body = packet[TCP_HeadNew.Size..].ToArray();
        switch (head.MsgId)
        {
            case GameMessages.KeyExchange:
                AcceptKeyPair(body);
                break;
            case GameMessages.CloseRequest:
                _closing = true;
                break;
            default:
                // The check comes first, so a body that fails it reaches neither the rules nor the
                // echo. The client gets an error and the connection stays open.
                if (!_cipher.Restore(head, body))
                    _answers.Add(Error(head.MsgId, $"the body does not match its check code {head.CheckCode}"));
                else if (GameMessages.IsGameRule(head.MsgId))
                    Play(head, body);
                else
                    _answers.Add(_cipher.Packet(head.MsgId, ReplyFlags(head), body));
                break;
        }
    }

    public void Dispose()
    {
        // RunAsync calls this on its way out, and a second call is harmless. Called from
        // elsewhere, it makes a pending receive fail with an exception that RunAsync catches.
        _closing = true;
        _socket.Dispose();
    }

    private void AcceptKeyPair(byte[] body)
    {
        try
        {
            var keyText = new ByteBuffer(body).ReadString();
            var (sendKey, receiveKey) = KeyPairJson.Read(_protocol.PrivateKey.Decrypt(keyText));
            // Reached only after decrypting and parsing have succeeded, so an unreadable key pair
            // never gets to the cipher.
            _cipher.UseClientKeys(sendKey, receiveKey);
            _answers.Add(_cipher.Packet(GameMessages.KeyExchange, 0, []));
        }
        catch (Exception e) when (e is FormatException or CryptographicException or InvalidDataException or EndOfStreamException or ArgumentException)
        {
            // The reason names the failing step only: the key pair itself is never written anywhere.
            _log($"game server: refused the key pair of {_socket.RemoteEndPoint}: {e.GetType().Name}.");
            // Queued before the connection closes, so the client still receives the reason at the
            // end of this round.
            _answers.Add(Error(GameMessages.KeyExchange, "the key pair could not be read: send the text of GetRasValidateKeyStr as a WriteString text"));
            _closing = true;
        }
    }

    /// <summary>Answers a game message with the same transformations the client used.</summary>
    private void Play(in TCP_HeadNew head, byte[] body)
    {
        var reply = _rules is null
            ? GameTable.Error(head.MsgId, GameErrorCode.Unavailable, "this game server runs without the account store the games need; start it with DevServers.Start")
            : _rules.Handle(_session, head.MsgId, body);
        _answers.Add(_cipher.Packet(reply.MsgId, ReplyFlags(head), reply.Body));
    }

    /// <summary>Replies go back substituted and XOR-ed as the message came; a packet of flags 1 comes back with flags 0.</summary>
    private static byte ReplyFlags(in TCP_HeadNew head) => (byte)(head.EncryptType & (EncryptFlags.Mapped | EncryptFlags.Xor));

    private byte[] Error(uint msgId, string reason)
    {
        // The packet's own id is ProtocolError, so the id of the refused message goes into the
        // body, ahead of the reason.
        var text = new ByteBuffer();
        text.WriteUInt32(msgId);
        text.WriteString(reason);
        return _cipher.Packet(GameMessages.ProtocolError, 0, text.ToBytes());
    }
}
