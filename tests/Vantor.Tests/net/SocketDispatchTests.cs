/*
 * Checks the way from received bytes to script handlers, using one connection that the constructor
 * opens for each test. The server sends packets, the client cuts the stream into messages and
 * queues them, and frames pass them to Lua in order. The id picks the receiving module, and an id
 * registered through AddNeedHanderMsg halts the queue until the scripts post LUA_MESSAGE_COMPLETE.
 * Several tests wrap Network.DataHandler in Lua, keeping the recording function and adding a post,
 * a close or an error.
 */
using Vexal;

namespace Vantor.Tests.net;

/// <summary>How received messages reach the script modules: id ranges, empty bodies, the pause, failing handlers.</summary>
public sealed class SocketDispatchTests : NetTest
{
    private readonly CraftedStreamServer _server = new();

    public SocketDispatchTests()
    {
        // Connects and clears the connect report here, so that each test's Calls begins with its
        // own messages.
        Client.ConnectSocket("127.0.0.1", _server.Port);
        RunUntil(() => Calls().Count > 0, "the connect");
        Assert.Equal(["Network.IsConnected"], Calls());
        ClearCalls();
    }

    [Fact]
    public void Ids_from_21000_to_29999_go_to_the_game_handler_and_empty_bodies_come_without_a_third_argument()
    {
        // With the script name set to "Hall" and Hall made an alias of Network, ordinary ids are
        // still recorded as Network, while the game range goes to GameNetworkHandler whatever the
        // name is.
        Client.SetLuaScriptName("Hall");
        Manager.Lua!.DoString("Hall = Network");
        // The ids sit on both sides of each limit: 20999 and 30000 are just outside the range,
        // 21000 and 29999 are its first and last members.
        _server.Send([.. Packet(20999, [1]), .. Packet(21000, [2]), .. Packet(29999, []), .. Packet(30000, [4, 5])]);
        RunUntil(() => Calls().Count == 4, "four messages");
        Assert.Equal(
        [
            "Network.DataHandler 20999 false 1 01",
            "GameNetworkHandler.DataHandler 21000 false 1 02",
            "GameNetworkHandler.DataHandler 29999 true 0 -",
            "Network.DataHandler 30000 false 1 0405",
        ], Calls());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Per_message_send_lines_and_partial_reads_are_debug_lines_only(bool debugOn)
    {
        Debug.DebugEnabled = debugOn;
        try
        {
            var body = new ByteBuffer();
            body.WriteInt(5);
            Client.EncryptAndSendCMD(10, body, 0);
            RunFrames(1);
            // The int body takes 4 bytes after the 10-byte header, which matches the totalLength
            // of 14 in the debug line below.
            Assert.Equal(TCP_HeadNew.Size + 4, _server.Receive(TCP_HeadNew.Size + 4).Length);
            var message = Packet(7, [1, 2, 3, 4]);
            // The 14-byte message is cut at 4 and 12: the first part is shorter than a header, the
            // second completes the header but brings just 2 of the 4 body bytes. The pauses keep
            // the parts from arriving as one read.
            _server.Send(message[..4]);
            Thread.Sleep(100);
            _server.Send(message[4..12]);
            Thread.Sleep(100);
            _server.Send(message[12..]);
            RunUntil(() => Calls().Count > 0, "the message sent in three parts");
        }
        finally
        {
            // The switch is static, so it must be reset even when an assertion fails, or later
            // tests would log debug lines too.
            Debug.DebugEnabled = false;
        }

        Assert.Equal(["Network.DataHandler 7 false 1 01020304"], Calls());
        // These checks hold for both values of the switch: a partial read is normal and must not
        // appear as an error.
        Assert.DoesNotContain(LogOf(LogType.Error), l => l.Contains("读取到的长度小于包头长度", StringComparison.Ordinal) || l.Contains("消息被截断", StringComparison.Ordinal));
        Assert.DoesNotContain(LogOf(LogType.Log), l => l.StartsWith("EncryptMsgBuffer", StringComparison.Ordinal));
        var debug = LogOf(LogType.Debug);
        if (!debugOn)
        {
            Assert.Empty(debug);
            return;
        }
        Assert.Contains("EncryptMsgBuffer msgID:10 headLength:10 totalLength:14", debug);
        Assert.Contains("读取到的长度小于包头长度:4", debug);
        Assert.Contains("消息被截断,不继续读取!", debug);
    }

    [Fact]
    public void A_marked_message_pauses_dispatch_until_the_scripts_post_that_they_are_done()
    {
        RunFrames(1); // the start step registers the observer
        // The trailing comma is needed because the last element of the split list is dropped;
        // "1001" alone would register nothing.
        Client.AddNeedHanderMsg("1001,");
        _server.Send([.. Packet(1001, [1]), .. Packet(1002, [2]), .. Packet(1003, [3])]);
        RunUntil(() => Calls().Count > 0, "the first message");
        // Five more frames give 1002 and 1003 every chance to slip through while the queue is
        // blocked.
        RunFrames(5);
        Assert.Equal(["Network.DataHandler 1001 false 1 01"], Calls());
        Assert.True(Client.IsMsgQueueBlocking);

        Manager.Lua!.DoString("Vantor.NotifacitionCenter.getInstance():postNotification('LUA_MESSAGE_COMPLETE')");
        RunFrames(1);
        // One frame after the post delivers both waiting messages, so dispatch isn't limited to
        // one message per frame.
        Assert.Equal(3, Calls().Count);
        Assert.EndsWith("1003 false 1 03", Calls()[2]);
    }

    [Fact]
    public void A_handler_that_reports_done_at_once_does_not_pause()
    {
        RunFrames(1);
        Client.AddNeedHanderMsg("1001,");
        // The wrapper posts completion before DataHandler returns. The client must not set its
        // block after that post, or nothing would be left to lift it and 1002 would wait forever.
        Manager.Lua!.DoString("""
            local record = Network.DataHandler
            Network.DataHandler = function(id, ...)
              record(id, ...)
              Vantor.NotifacitionCenter.getInstance():postNotification('LUA_MESSAGE_COMPLETE')
            end
            """);
        _server.Send([.. Packet(1001, [1]), .. Packet(1002, [2])]);
        RunUntil(() => Calls().Count == 2, "both messages");
        Assert.False(Client.IsMsgQueueBlocking);
    }

    [Fact]
    public void A_handler_that_closes_the_connection_drops_the_messages_after_its_own()
    {
        // The close happens in the middle of dispatch, with 1002 and 1003 sent in the same batch.
        // Both must be dropped, although they belong to a connection that was open when they were
        // sent.
        Manager.Lua!.DoString("""
            local record = Network.DataHandler
            Network.DataHandler = function(id, ...)
              record(id, ...)
              if id == 1001 then client:CloseServerSocket(true) end
            end
            """);
        _server.Send([.. Packet(1000, [0]), .. Packet(1001, [1]), .. Packet(1002, [2]), .. Packet(1003, [3])]);
        RunUntil(() => Calls().Count == 3, "the two messages and the disconnect");
        RunFrames(3);
        Assert.Equal(["Network.DataHandler 1000 false 1 00", "Network.DataHandler 1001 false 1 01", "Network.OnDisConnect true"], Calls());
    }

    /// <summary>
    /// The text is split at commas and the last piece is ignored: "1001,1002" keeps 1001, while
    /// "1001,1002," keeps both because the last piece is empty. Duplicates stay in the list.
    /// </summary>
    [Theory]
    [InlineData("1001,1002", new uint[] { 1001 })]
    [InlineData("1001,1002,", new uint[] { 1001, 1002 })]
    [InlineData("7,7,", new uint[] { 7, 7 })]
    [InlineData("", new uint[0])]
    public void The_id_list_drops_its_last_element(string text, uint[] registered)
    {
        Client.AddNeedHanderMsg(text);
        Assert.Equal(registered, Client.NeedHanderMsgIDList);
        // A piece that is kept must be a number; "12x" is followed by a comma, so it is parsed and
        // throws.
        Assert.Throws<FormatException>(() => Client.AddNeedHanderMsg("12x,"));
    }

    [Fact]
    public void A_script_error_in_one_handler_does_not_stop_the_next_message()
    {
        Manager.Lua!.DoString("""
            local record = Network.DataHandler
            Network.DataHandler = function(id, ...)
              if id == 5 then error("handler broke") end
              record(id, ...)
            end
            """);
        _server.Send([.. Packet(5, [5]), .. Packet(6, [6])]);
        RunUntil(() => Calls().Count == 1, "the second message");
        Assert.Equal(["Network.DataHandler 6 false 1 06"], Calls());
        // The error is caught per message and logged with the script's own text, which is why
        // message 6 still arrives.
        Assert.Contains(LogOf(LogType.Error), l => l.StartsWith("SocketClient 消息解析错误 ", StringComparison.Ordinal) && l.Contains("handler broke"));
    }

    [Fact]
    public void A_body_that_fails_its_check_is_dispatched_as_zeros()
    {
        var body = new byte[] { 1, 2, 3 };
        // The check code doesn't match the body. The handler still gets the message at its full
        // length of 3, with each byte set to zero.
        _server.Send(Packet(40, body, flags: EncryptFlags.Mapped, checkCode: 0x11));
        RunUntil(() => Calls().Count == 1, "the message");
        Assert.Equal(["Network.DataHandler 40 false 1 000000"], Calls());
        Assert.Contains(LogOf(LogType.Error), l => l.StartsWith("msg:40===========Map解密失败!", StringComparison.Ordinal));
    }

    [Fact]
    public void A_long_stream_of_transformed_messages_split_across_receives_is_restored_whole_and_in_order()
    {
        var cipher = new Vantor.DevServer.Game.ServerCipher(DevProtocol);
        cipher.UseClientKeys(0, 0);
        var expected = new List<string>();
        var stream = new List<byte>();
        for (int i = 0; i < 2500; i++)
        {
            // Body lengths cycle from 0 to 40, so each 41st message is empty. The byte values
            // shift with i, so a lost, swapped or wrongly restored body would differ from the
            // expected line.
            var body = Enumerable.Range(0, i % 41).Select(j => (byte)(i * 7 + j)).ToArray();
            // The ids run from 1000 to 3499, below the game range, so Network is expected for them
            // all.
            stream.AddRange(cipher.Packet((uint)(1000 + i), 6, body));
            expected.Add($"Network.DataHandler {1000 + i} {(body.Length == 0 ? "true 0 -" : "false 1 " + Hex(body))}");
        }
        // Guards the test itself: with a shorter stream, messages might not be split across
        // receive buffers.
        Assert.True(stream.Count > 3 * Client.MAX_SIZE, "the stream must span several receives");
        _server.Send([.. stream]);
        RunUntil(() => Calls().Count == expected.Count, "every message");
        Assert.Equal(expected, Calls());
        Assert.DoesNotContain(LogOf(LogType.Error), l => l.Contains("解密失败", StringComparison.Ordinal));
    }

    [Fact]
    public void Pausing_and_resuming_the_app_reaches_the_game_handler()
    {
        Manager.Lua!.DoString("GameNetworkHandler.OnApplicationPause = function(paused) calls[#calls + 1] = 'pause ' .. tostring(paused) end");
        // No frame runs between these calls and the assertion; the pause reaches the script at
        // once.
        Engine.SetPaused(true);
        Engine.SetPaused(false);
        Assert.Equal(["pause true", "pause false"], Calls());
    }

    /// <summary>
    /// The server goes first, then the base class cleans up the client and engine.
    /// </summary>
    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }
}
