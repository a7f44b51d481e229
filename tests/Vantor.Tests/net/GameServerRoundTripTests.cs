/*
 * Runs a real GameServer on loopback while Lua code drives the SocketClient that the base class
 * publishes as "client". Each test installs its Lua handlers, starts the connection last, and runs
 * frames until the Lua tables hold the expected entries. Once connected, the script sends its key
 * message unencrypted; the server's answer to it either starts the encrypted exchange or ends the
 * connection.
 */
using Vantor.DevServer.Game;

namespace Vantor.Tests.net;

/// <summary>A script connects to the development game server, exchanges keys and trades encrypted messages.</summary>
public sealed class GameServerRoundTripTests : NetTest
{
    [Fact]
    public void After_the_key_exchange_messages_with_flags_six_come_back_restored_in_both_directions()
    {
        using var server = GameServer.Start(DevProtocol);
        // The echoes go out only from the key exchange answer, because encrypted sends need the
        // exchanged keys. For i = 1 the body is an int (4 bytes), a counted text (2 + 11) and 31
        // raw bytes. The raw bytes carry no count, so the reader takes what is left: 48 - 17 = 31.
        Manager.Lua!.DoString($$"""
            replies = {}
            Network.IsConnected = function()
              local key = Vantor.ByteBuffer()
              key:WriteString(client:GetRasValidateKeyStr())
              client:SendCMDNotEncrypt({{GameMessages.KeyExchange}}, key)
            end
            Network.DataHandler = function(id, isEmpty, body)
              if id == {{GameMessages.KeyExchange}} then
                for i = 1, 5 do
                  local b = Vantor.ByteBuffer()
                  b:WriteInt(i * 1000)
                  b:WriteString("round " .. i .. " ✓")
                  b:WriteBytes(string.rep(string.char(i * 40), 30 + i))
                  client:EncryptAndSendCMD(1000 + i, b, 6)
                end
                local empty = Vantor.ByteBuffer()
                client:EncryptAndSendCMD(1099, empty, 6)
              elseif id == {{GameMessages.ProtocolError}} then
                replies[#replies + 1] = "error"
              elseif isEmpty then
                replies[#replies + 1] = id .. " empty"
              else
                local r = Vantor.ByteBuffer(body)
                local n = r:ReadInt()
                local text = r:ReadString()
                local rest = r:ReadBytes(#body - r:getCurReadLength())
                replies[#replies + 1] = id .. " " .. n .. " " .. text .. " " .. #rest .. " " .. rest:byte(1)
              end
            end
            client:ConnectSocket("127.0.0.1", {{server.Port}})
            """);
        // Lua numbers arrive as double. Five filled replies and one empty one make six.
        RunUntil(() => (double)Manager.Lua.DoString("return #replies")[0]! == 6, "six replies");
        Manager.Lua.DoString("repliesText = table.concat(replies, '|')");
        Assert.Equal(
            "1001 1000 round 1 ✓ 31 40|1002 2000 round 2 ✓ 32 80|1003 3000 round 3 ✓ 33 120|1004 4000 round 4 ✓ 34 160|1005 5000 round 5 ✓ 35 200|1099 empty",
            Global("repliesText"));
        Assert.DoesNotContain(Log, l => l.Contains("SendKey", StringComparison.Ordinal));
    }

    [Fact]
    public void The_server_refuses_a_key_pair_it_cannot_read_and_closes()
    {
        using var server = GameServer.Start(DevProtocol);
        // Only IsConnected is replaced, so DataHandler and OnDisConnect remain the base class's
        // recorders and fill "calls".
        Manager.Lua!.DoString($$"""
            Network.IsConnected = function()
              local key = Vantor.ByteBuffer()
              key:WriteString("bm90IGEga2V5")
              client:SendCMDNotEncrypt({{GameMessages.KeyExchange}}, key)
            end
            client:ConnectSocket("127.0.0.1", {{server.Port}})
            """);
        RunUntil(() => Calls().Count >= 2, "the refusal and the close");
        var calls = Calls();
        // The recorded fields are id, isEmpty, the number of extra arguments and the body in hex;
        // the prefix match leaves the rest of the body open.
        Assert.StartsWith($"Network.DataHandler {GameMessages.ProtocolError} false 1 01000000", calls[0]);
        Assert.Equal("Network.OnDisConnect false", calls[1]);
    }
}
