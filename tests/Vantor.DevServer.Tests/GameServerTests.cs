/*
 * Tests the socket protocol on a game server started without an account store, so messages outside
 * the protocol's own ids and the game messages are simply echoed. GameClient connects, optionally
 * exchanges keys, and then sends either transformed messages with Send or hand-built packets with
 * SendRaw and Plain. Tests that expect a refusal but an open connection send one more message and
 * wait for its echo.
 */
using System.Text;
using Vantor.DevServer.Game;
using Vantor.DevServer.Game.Rules;

namespace Vantor.DevServer.Tests;

public sealed class GameServerTests : IDisposable
{
    private static readonly DevServerSettings Settings = DevServerSettings.Load();
    private readonly GameProtocol _protocol = GameProtocol.From(Settings);
    private readonly GameServer _server;

    /// <summary>
    /// xUnit creates the class anew for each test, so every test gets its own server, which Dispose
    /// stops.
    /// </summary>
    public GameServerTests() => _server = GameServer.Start(_protocol);

    [Fact]
    public void A_wrapped_key_pair_is_accepted_and_then_bodies_with_every_flag_echo_back_in_step()
    {
        using var client = new GameClient(_server, _protocol);
        var (ack, ackBody) = client.ExchangeKeys(Settings.Deployment.ServerPublicKey);
        Assert.Equal((GameMessages.KeyExchange, (byte)0, 0), (ack.MsgId, ack.EncryptType, ackBody.Length));
        // Mixes transformed and plain bodies and then repeats 6, since a key state that drifted on
        // either side would spoil a later body and not necessarily the first.
        foreach (byte flags in new byte[] { 6, 4, 2, 0, 6, 6 })
        {
            var body = Encoding.UTF8.GetBytes($"flags {flags} body ✓");
            // The id follows the flags, 506 for flags 6, so an echo that belongs to another
            // message is noticed.
            client.Send(500u + flags, flags, body);
            var (head, echoed) = client.Next();
            Assert.Equal((500u + flags, flags), (head.MsgId, head.EncryptType));
            Assert.Equal(body, echoed);
        }
    }

    [Fact]
    public void A_packet_without_transformation_comes_back_with_flags_zero()
    {
        using var client = new GameClient(_server, _protocol);
        client.SendRaw(GameClient.Plain(900, [1, 2, 3], EncryptFlags.Packet));
        var (head, body) = client.Next();
        Assert.Equal((900u, (byte)0), (head.MsgId, head.EncryptType));
        Assert.Equal([1, 2, 3], body);
    }

    [Fact]
    public void A_body_failing_its_check_code_is_answered_with_a_protocol_error_and_the_connection_stays()
    {
        using var client = new GameClient(_server, _protocol);
        // Plain leaves the body untransformed while the flags claim Mapped, and 0x42 is the 66
        // looked for in the error text below.
        client.SendRaw(GameClient.Plain(77, [1, 2, 3], EncryptFlags.Mapped, checkCode: 0x42));
        var (head, body) = client.Next();
        Assert.Equal(GameMessages.ProtocolError, head.MsgId);
        var reader = new ByteBuffer(body);
        Assert.Equal(77u, reader.ReadUInt32());
        Assert.Contains("check code 66", reader.ReadString());
        // A correct message afterwards shows that one bad body does not end the connection.
        client.Send(78, 2, [9]);
        Assert.Equal([9], client.Next().Body);
    }

    [Theory]
    [InlineData("bm90IGEga2V5")]
    [InlineData("")]
    public void A_key_pair_it_cannot_read_is_refused_and_the_connection_closed(string wrapped)
    {
        using var client = new GameClient(_server, _protocol);
        var text = new ByteBuffer();
        text.WriteString(wrapped);
        client.SendRaw(GameClient.Plain(GameMessages.KeyExchange, text.ToBytes(), EncryptFlags.Packet));
        var (head, body) = client.Next();
        Assert.Equal(GameMessages.ProtocolError, head.MsgId);
        Assert.Equal(GameMessages.KeyExchange, new ByteBuffer(body).ReadUInt32());
        // Unlike a bad body, a failed key exchange ends the connection, but only after the error
        // has been delivered; Next must therefore come before this check.
        Assert.True(client.ServerClosed());
    }

    [Fact]
    public void The_server_closes_on_request_and_on_a_header_over_the_body_ceiling()
    {
        using (var client = new GameClient(_server, _protocol))
        {
            client.SendRaw(GameClient.Plain(GameMessages.CloseRequest, []));
            Assert.True(client.ServerClosed());
        }
        using (var client = new GameClient(_server, _protocol))
        {
            // Only the header is sent, announcing one byte more than allowed. The server has to
            // close on that number alone, without waiting for a body.
            var header = new byte[10];
            new TCP_HeadNew(5, 0, 0, (uint)_protocol.MaxBodyBytes + 1).WriteTo(header);
            client.SendRaw(header);
            Assert.True(client.ServerClosed());
        }
    }

    [Fact]
    public void Connections_keep_their_own_keys()
    {
        using var first = new GameClient(_server, _protocol);
        using var second = new GameClient(_server, _protocol);
        first.ExchangeKeys(Settings.Deployment.ServerPublicKey, 10, 20);
        second.ExchangeKeys(Settings.Deployment.ServerPublicKey, 99, 150);
        // Both connections take turns, and both messages are under way before either echo is read,
        // so keys shared between connections would garble a body.
        for (int i = 0; i < 3; i++)
        {
            first.Send(1000, 4, [1, 2, 3, 4]);
            second.Send(2000, 4, [5, 6, 7]);
            Assert.Equal([1, 2, 3, 4], first.Next().Body);
            Assert.Equal([5, 6, 7], second.Next().Body);
        }
    }

    [Fact]
    public void Without_an_account_store_game_messages_are_refused_and_the_connection_stays()
    {
        using var client = new GameClient(_server, _protocol);
        // The body is a well-formed join: two length bytes of zero for the token, then game id 1
        // in little-endian order. The refusal is thus due to the absent store and not to the
        // shape.
        client.Send(GameMessages.Join, 0, [0, 0, 1, 0, 0, 0]);
        var (head, body) = client.Next();
        Assert.Equal(GameMessages.GameError, head.MsgId);
        var reader = new ByteBuffer(body);
        Assert.Equal((GameMessages.Join, (int)GameErrorCode.Unavailable), (reader.ReadUInt32(), reader.ReadInt32()));
        client.Send(600, 0, [7]);
        Assert.Equal([7], client.Next().Body);
    }

    public void Dispose() => _server.Dispose();
}
