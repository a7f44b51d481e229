using System.Net;
using System.Net.Sockets;
using System.Text;
using Vantor.DevServer.Game;

namespace Vantor.DevServer.Tests;

/// <summary>
/// A bare protocol client for the game server: it frames what the server sends and transforms
/// bodies as the shell's socket client does (the tables are symmetric, so the server's cipher
/// serves the client side with the key roles swapped).
/// </summary>
public sealed class GameClient : IDisposable, IPacketSink
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly ServerCipher _cipher;
    private readonly PacketFramer _framer = new(1 << 20);
    private readonly Queue<(TCP_HeadNew Head, byte[] Body)> _received = new();

    public GameClient(GameServer server, GameProtocol protocol)
    {
        _cipher = new ServerCipher(protocol);
        _socket.ReceiveTimeout = 10000;
        _socket.Connect(new IPEndPoint(IPAddress.Loopback, server.Port));
    }

    public byte SendKey { get; private set; }

    /// <summary>Sends a fresh key pair wrapped with the deployment's public key and waits for the answer.</summary>
    public (TCP_HeadNew Head, byte[] Body) ExchangeKeys(string publicKey, byte sendKey = 17, byte receiveKey = 201)
    {
        var wrapped = new RSAHelper(RSAType.RSA, Encoding.UTF8, "", publicKey).Encrypt(KeyPairJson.Write(sendKey, receiveKey));
        _cipher.UseClientKeys(receiveKey, sendKey);
        var text = new ByteBuffer();
        text.WriteString(wrapped);
        SendRaw(Plain(GameMessages.KeyExchange, text.ToBytes(), EncryptFlags.Packet));
        return Next();
    }

    public void Send(uint id, byte flags, byte[] body) => SendRaw(_cipher.Packet(id, flags, body));

    public void SendRaw(byte[] bytes) => _socket.Send(bytes);

    /// <summary>The next message from the server, its body restored.</summary>
    public (TCP_HeadNew Head, byte[] Body) Next()
    {
        var buffer = new byte[4096];
        while (_received.Count == 0)
        {
            int n = _socket.Receive(buffer);
            if (n == 0)
                throw new EndOfStreamException("The game server closed the connection.");
            Assert.Null(_framer.Feed(buffer.AsSpan(0, n), this));
        }
        return _received.Dequeue();
    }

    /// <summary>True when the server closed the connection (a receive of 0 bytes) before sending anything more.</summary>
    public bool ServerClosed()
    {
        try
        {
            return _socket.Receive(new byte[64]) == 0;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            return true;
        }
    }

    public void OnPacket(in TCP_HeadNew head, ReadOnlySpan<byte> packet)
    {
        var body = packet[TCP_HeadNew.Size..].ToArray();
        Assert.True(_cipher.Restore(head, body), $"the server's message {head.MsgId} failed its check code");
        _received.Enqueue((head, body));
    }

    public static byte[] Plain(uint id, byte[] body, byte flags = 0, byte checkCode = 0)
    {
        var packet = new byte[TCP_HeadNew.Size + body.Length];
        new TCP_HeadNew(id, flags, checkCode, (uint)body.Length).WriteTo(packet);
        body.CopyTo(packet, TCP_HeadNew.Size);
        return packet;
    }

    public void Dispose() => _socket.Dispose();
}
