/*
 * Drives the socket client against loopback servers and checks what the scripts are told about the
 * connection. Connects and receives finish outside the frame loop, and their results reach Lua
 * when a frame runs, so the tests separate waiting for the network (WaitFor) from running frames
 * (RunFrames, RunUntil). Calls lists the recorded script calls in order, and ClearCalls starts a
 * new list between phases. Extra frames after an expected call prove that it isn't repeated.
 */
using Vexal;

namespace Vantor.Tests.net;

/// <summary>Connect, refusal, time-out, close and reconnect, each reported once, in the frame after it happened.</summary>
public sealed class SocketConnectionTests : NetTest
{
    [Theory]
    [InlineData("127.0.0.1", 0)]
    [InlineData("", 80)]
    public void Bad_arguments_fail_at_once_without_a_socket(string address, int port)
    {
        Client.ConnectSocket(address, port);
        // No frame has run yet: bad arguments are reported inside ConnectSocket itself, unlike a
        // refused connect, which waits for a frame.
        Assert.Equal(["Network.ConnectFail"], Calls());
        Assert.Contains("ip和端口配置异常！", LogOf(LogType.Error));
        Assert.False(Client.Connected);
        RunFrames(3);
        Assert.Equal(["Network.ConnectFail"], Calls());
    }

    [Fact]
    public void A_refused_connect_is_reported_once_in_the_frame_after_it_ended()
    {
        Client.ConnectSocket("127.0.0.1", LoopbackPorts.Free());
        Assert.Empty(Calls());
        WaitFor(() => Client.IsConnectCompleted, "the refused connect to end");
        // The attempt has ended, but without a frame the scripts have heard nothing.
        Assert.Empty(Calls());
        RunFrames(1);
        Assert.Equal(["Network.ConnectFail"], Calls());
        RunFrames(3);
        Assert.Equal(["Network.ConnectFail"], Calls());
        Assert.Contains(LogOf(LogType.Error), l => l.StartsWith("SocketClient OnConnectCallBack ; ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_hanging_connect_ends_with_a_failure_after_the_time_out()
    {
        // The time-out is cut to 1 s before connecting, so that the test needn't wait for the
        // deployment's own value.
        UseDeployment(DevDeployment.With(json => json["socketConnectTimeoutSeconds"] = 1));
        using var hanging = new HangingListener();
        var started = DateTime.UtcNow;
        Client.ConnectSocket("127.0.0.1", hanging.Port);
        RunUntil(() => Calls().Count > 0, "the connect to time out", timeoutSeconds: 5);
        // The lower bound shows that the client really waited for about the configured second; the
        // upper one leaves room for a slow machine.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0.9, 4);
        Assert.Equal(["Network.ConnectFail"], Calls());
        Assert.Contains(LogOf(LogType.Error), l => l.Contains("did not finish within 1 s", StringComparison.Ordinal));
    }

    [Fact]
    public void A_connect_that_ends_before_the_start_step_is_still_reported_and_script_handlers_run_on_the_main_thread()
    {
        using var server = new CraftedStreamServer();
        // The component is new and no frame has run, so its start step is still to come when the
        // connect ends.
        var early = new Scenode("Early").AddComponent<SocketClient>();
        Manager.Lua!.SetGlobal("early", early);
        // The "..." in the script is replaced by the server's port before Lua sees the text. The
        // script fills the table named by SetLuaScriptName and also adds an event handler, so both
        // ways of being told are recorded.
        Manager.Lua.DoString("""
            Early = { IsConnected = function() calls[#calls + 1] = "Early.IsConnected" end }
            early:SetLuaScriptName("Early")
            early.ConnectCompleted:Add(function(sender, args) calls[#calls + 1] = "handler " .. tostring(sender == early) .. " " .. tostring(args) end)
            early:ConnectSocket("127.0.0.1", ...)
            """.Replace("...", server.Port.ToString()));
        WaitFor(() => early.IsConnectCompleted, "the connect to end");
        Assert.Empty(Calls());
        RunFrames(1);
        // The event handler runs before the script's IsConnected, both in the first frame; it gets
        // the component itself as sender and nil as args.
        Assert.Equal(["handler true nil", "Early.IsConnected"], Calls());
    }

    [Fact]
    public void Close_discards_queued_messages_and_reports_its_flag_then_a_reconnect_works_afresh()
    {
        using var first = new CraftedStreamServer();
        Client.ConnectSocket("127.0.0.1", first.Port);
        RunUntil(() => Calls().Count > 0, "the connect");
        Assert.Equal(["Network.IsConnected"], Calls());
        ClearCalls();

        // Two whole messages and half of a third arrive; the client closes before dispatching them.
        var third = Packet(3, [3, 3, 3]);
        // The third packet has 13 bytes, a 10-byte header and a 3-byte body, so its first 5 bytes
        // end inside the header.
        first.Send([.. Packet(1, [1]), .. Packet(2, [2]), .. third[..5]]);
        // Waits without running frames, so the bytes can arrive while nothing is dispatched.
        Thread.Sleep(200);
        Client.CloseServerSocket(true);
        RunFrames(1);
        // The "true" is the argument given to CloseServerSocket. A close from the server's side is
        // reported with false.
        Assert.Equal(["Network.OnDisConnect true"], Calls());
        RunFrames(2);
        Assert.Single(Calls());
        ClearCalls();

        using var second = new CraftedStreamServer();
        Client.ConnectSocket("127.0.0.1", second.Port);
        RunUntil(() => Calls().Count > 0, "the reconnect");
        second.Send(Packet(4, [4]));
        // The recorded line gives the id, whether the body is empty, the number of further
        // arguments and the body in hex. Had the 5 old bytes stayed in the buffer, this header
        // would have been read from the wrong place.
        RunUntil(() => Calls().Count > 1, "a message on the new connection");
        // The leftover of the old connection is gone: the new stream frames from its first byte.
        Assert.Equal(["Network.IsConnected", "Network.DataHandler 4 false 1 04"], Calls());
    }

    [Fact]
    public void The_server_closing_its_side_is_a_failed_receive()
    {
        using var server = new CraftedStreamServer();
        Client.ConnectSocket("127.0.0.1", server.Port);
        RunUntil(() => Calls().Count > 0, "the connect");
        server.Send(Packet(7, [7]));
        server.HangUp();
        RunUntil(() => Calls().Count > 2, "the disconnect");
        RunFrames(3);
        // The message sent just before the close is still delivered, ahead of the disconnect.
        Assert.Equal(["Network.IsConnected", "Network.DataHandler 7 false 1 07", "Network.OnDisConnect false"], Calls());
        Assert.Contains(LogOf(LogType.Error), l => l.StartsWith("SocketClient   ReceiveCallback:the server closed the connection", StringComparison.Ordinal));
        Assert.False(Client.Connected);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_server_that_closes_at_once_is_reported_connected_before_the_disconnect(bool framesRunMeanwhile)
    {
        // The server closes every connection as soon as it accepts it.
        using var server = new RawTcpServer((_, _) => Task.CompletedTask);
        // Repeating on the same client gives the race between connect and close 20 chances to go
        // wrong, and shows that each reconnect starts with clean state.
        for (int attempt = 0; attempt < 20; attempt++)
        {
            ClearCalls();
            Client.ConnectSocket("127.0.0.1", server.Port);
            if (framesRunMeanwhile)
                RunUntil(() => Calls().Count >= 2, "the connect and the disconnect");
            else
            {
                // No frame runs until the close has been noticed, so both events are waiting; the
                // connect must still be reported first.
                WaitFor(() => Client.IsDisConnect, "the server's close");
                RunFrames(2);
            }
            Assert.Equal(["Network.IsConnected", "Network.OnDisConnect false"], Calls());
        }
    }

    [Fact]
    public void A_header_over_the_body_ceiling_closes_the_connection_as_a_failed_receive()
    {
        UseDeployment(DevDeployment.With(json => json["socketMaxBodyBytes"] = 1000));
        using var server = new CraftedStreamServer();
        Client.ConnectSocket("127.0.0.1", server.Port);
        RunUntil(() => Calls().Count > 0, "the connect");
        var header = new byte[10];
        // The announced length of 1001 is one over the ceiling of 1000. No body follows, so the
        // header alone has to cause the disconnect.
        new TCP_HeadNew(66, 0, 0, 1001).WriteTo(header);
        server.Send(header);
        RunUntil(() => Calls().Count > 1, "the disconnect");
        Assert.Equal(["Network.IsConnected", "Network.OnDisConnect false"], Calls());
        Assert.Contains(LogOf(LogType.Error), l => l.Contains("message 66 announces a body of 1001 bytes, over the ceiling of 1000", StringComparison.Ordinal));
    }

    [Fact]
    public void A_message_queued_while_not_connected_is_dropped_not_kept()
    {
        var body = new ByteBuffer();
        body.WriteInt(1);
        Client.EncryptAndSendCMD(10, body, 0);
        // Runs a frame so that the queued message 10 is handled while there is no connection.
        RunFrames(1);
        using var server = new CraftedStreamServer();
        Client.ConnectSocket("127.0.0.1", server.Port);
        RunUntil(() => Calls().Count > 0, "the connect");
        var later = new ByteBuffer();
        later.WriteByte(0xEE);
        Client.SendCMDNotEncrypt(11, later);
        RunFrames(1);
        // Eleven bytes are the 10-byte header and one body byte. If message 10 had been kept, its
        // header would come first here.
        Assert.Equal(Packet(11, [0xEE], flags: 1), server.Receive(11));
        // Sending hands the buffer over to the client, which disposes it; a caller can't write to
        // it again.
        Assert.Throws<ObjectDisposedException>(() => later.WriteByte(1));
    }
}
