using System.Net;
using System.Net.Sockets;
using Vexal;

namespace Vantor;

public sealed partial class SocketClient
{
    private EventHandler<SocketEventArgs?>? _nativeConnectHandlers;
    private EventHandler<SocketEventArgs?>? _scriptConnectHandlers;
    private volatile PacketFramer? _framer;
    private volatile PacketSender? _sender;

    /// <summary>Whether the attempt that set <see cref="IsConnectCompleted"/> connected; written before that flag.</summary>
    private volatile bool _connectSucceeded;

    /// <summary>
    /// Raised on the network thread that ended a connect attempt. Handlers made from script functions
    /// run on the main thread instead, in the per-frame step that reports the connect result.
    /// </summary>
    public event EventHandler<SocketEventArgs?>? ConnectCompleted
    {
        add
        {
            if (IsScriptHandler(value))
                _scriptConnectHandlers += value;
            else
                _nativeConnectHandlers += value;
        }
        remove
        {
            _scriptConnectHandlers -= value;
            _nativeConnectHandlers -= value;
        }
    }

    /// <summary>Starts a connection; failures to start call "ConnectFail" at once, the outcome is reported in the frame after it.</summary>
    public void ConnectSocket(string Address, int Port)
    {
        if (Port <= 0 || string.IsNullOrEmpty(Address))
        {
            Debug.LogError("ip和端口配置异常！");
            CallMethod("ConnectFail");
            return;
        }
        try
        {
            var address = Dns.GetHostAddresses(Address)[0];
            if (address.ToString().Contains(':'))
                Debug.Log("ipv6 " + true);
            var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, true);
            _socket = socket;
            _framer = new PacketFramer(DeploymentSettings.Current.SocketMaxBodyBytes, LogTail);
            Debug.Log("ConnnectScoket! Address=>" + Address + " Port=>" + Port);
            var endPoint = new IPEndPoint(address, Port);
            var timeout = TimeSpan.FromSeconds(DeploymentSettings.Current.SocketConnectTimeoutSeconds);
            // On a network thread from the start: a loopback connect and receives can complete synchronously.
            _ = Task.Run(() => ConnectAsync(socket, endPoint, timeout));
        }
        catch (Exception e)
        {
            Debug.LogError("SocketClient Connect Exception ; " + e.Message);
            CallMethod("ConnectFail");
        }
    }

    /// <summary>
    /// Closes the connection (any thread), discards every queued message in both directions and the
    /// leftover of an incomplete message, and reports "OnDisConnect"(<paramref name="notReConnect"/>) next frame.
    /// </summary>
    public void CloseServerSocket(bool notReConnect) => Close(notReConnect, keepReceived: false);

    /// <param name="keepReceived">Keep the complete messages already received, to be dispatched before the disconnect is reported.</param>
    private void Close(bool notReConnect, bool keepReceived)
    {
        Debug.Log("CloseServerSocket......");
        var socket = Interlocked.Exchange(ref _socket, null);
        if (socket is not null)
        {
            try
            {
                if (socket.Connected)
                    socket.Shutdown(SocketShutdown.Both);
            }
            catch (Exception e)
            {
                Debug.Log("SocketClient:" + e);
            }
            socket.Dispose();
        }
        _framer = null;
        _sender = null;
        lock (SendMsgLocker)
            sendMsgQueue.Clear();
        if (!keepReceived)
        {
            lock (ReceiveMsgLocker)
                receivedPackets.Clear();
        }
        NotAutoReConnect = notReConnect;
        IsDisConnect = true;
    }

    /// <summary>
    /// Connects, then reports the outcome before the first receive is posted: a server that closes at
    /// once cannot have its disconnect noted before the connect it follows.
    /// </summary>
    private async Task ConnectAsync(Socket socket, IPEndPoint endPoint, TimeSpan timeout)
    {
        using var deadline = new CancellationTokenSource(timeout);
        bool connected = false;
        try
        {
            await socket.ConnectAsync(endPoint, deadline.Token).ConfigureAwait(false);
            connected = socket.Connected;
            Debug.Log(LuaScriptName + "OnConnectCallBack Connect=>" + connected);
            if (_socket == socket)
                _sender = new PacketSender(socket, code => OnSendFailed(socket, code));
        }
        catch (Exception e)
        {
            var error = e is OperationCanceledException && deadline.IsCancellationRequested
                ? new TimeoutException($"the connect to {endPoint} did not finish within {timeout.TotalSeconds:0.###} s", e)
                : e;
            Debug.LogError("SocketClient OnConnectCallBack ; " + error.Message);
            Debug.Log("SocketClient:" + error);
        }
        var framer = _framer;
        if (_socket != socket || framer is null)
        {
            socket.Dispose();
            return;
        }
        _connectSucceeded = connected;
        RaiseConnectCompleted();
        if (connected)
            _ = ReceiveLoop(socket, framer);
    }

    /// <summary>One receive outstanding at a time; each completed receive is framed before the next is posted.</summary>
    private async Task ReceiveLoop(Socket socket, PacketFramer framer)
    {
        var sink = new ReceiveSink(this, socket);
        // Each receive is framed and copied out before the next is posted, so one buffer serves them all.
        var state = new StateObject(socket, MAX_SIZE);
        while (true)
        {
            if (!socket.Connected)
                return;
            int received;
            try
            {
                received = await socket.ReceiveAsync(state.sBuffer, SocketFlags.None).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                if (!ReportStaleReceive(socket))
                    FailReceive(e.ToString());
                return;
            }
            if (ReportStaleReceive(socket))
                return;
            try
            {
                if (received == 0)
                {
                    // The server's orderly close: what it sent before closing is still dispatched.
                    Debug.LogError("SocketClient   ReceiveCallback:the server closed the connection (a receive of 0 bytes)");
                    Close(false, keepReceived: true);
                    return;
                }
                sink.Begin(framer.Leftover.Length + received);
                var oversized = framer.Feed(state.sBuffer.AsSpan(0, received), sink);
                sink.Flush();
                if (oversized is { } refused)
                {
                    FailReceive($"message {refused.MsgId} announces a body of {refused.DataLen} bytes, over the ceiling of {DeploymentSettings.Current.SocketMaxBodyBytes} (\"socketMaxBodyBytes\"); the connection is closed");
                    return;
                }
            }
            catch (Exception e)
            {
                FailReceive(e.ToString());
                return;
            }
        }
    }

    /// <summary>True, after the log line, when <paramref name="socket"/> is no longer this client's connection.</summary>
    private bool ReportStaleReceive(Socket socket)
    {
        var current = _socket;
        if (current == socket)
            return false;
        Debug.LogError(current is null ? "套接字为空，获得消息失败" : LuaScriptName + " socket已断开!");
        return true;
    }

    private void FailReceive(string what)
    {
        Debug.LogError("SocketClient   ReceiveCallback:" + what);
        CloseServerSocket(false);
    }

    private void OnSendFailed(Socket socket, SocketError code)
    {
        if (_socket != socket)
            return;
        CloseServerSocket(false);
        Debug.LogException(new SocketException((int)code));
    }

    private void StartSend(Socket socket, byte[] packet)
    {
        var sender = _sender;
        if (sender is null || _socket != socket)
            throw new InvalidOperationException("the connection closed before the send started");
        sender.Send(packet);
    }

    /// <summary>Incomplete tails are the normal case when a message spans receives: debug lines only.</summary>
    private static void LogTail(string line) => Debug.LogDebug(line);

    private void RaiseConnectCompleted() => _nativeConnectHandlers?.Invoke(this, null);

    private void OnConnectCompleted(object? sender, SocketEventArgs? e) => IsConnectCompleted = true;

    /// <summary>Script functions arrive as delegates compiled at run time, which belong to no declared type.</summary>
    private static bool IsScriptHandler(Delegate? handler) => handler is not null && handler.Method.DeclaringType is null;

    /// <summary>Queues the packets of one receive, unless the connection they came from was replaced or closed meanwhile.</summary>
    private void Enqueue(Socket socket, byte[] block, int length)
    {
        lock (ReceiveMsgLocker)
        {
            if (_socket == socket)
            {
                receivedPackets.Add(block, length);
                return;
            }
        }
        ReceivedPackets.Recycle(block);
    }

    /// <summary>The receive buffer of a connection and the socket it belongs to.</summary>
    public sealed class StateObject(Socket socket, int size)
    {
        public readonly byte[] sBuffer = new byte[size];
        public readonly Socket sSocket = socket;
    }

    /// <summary>
    /// Collects the messages framed from one receive, header and body as received, and queues them
    /// together once the receive is framed: one lock acquisition per receive rather than per message.
    /// </summary>
    private sealed class ReceiveSink(SocketClient client, Socket socket) : IPacketSink
    {
        private byte[] _block = [];
        private int _length;

        /// <param name="capacity">The bytes the framing step sees: the leftover and the new receive.</param>
        public void Begin(int capacity)
        {
            _block = ReceivedPackets.Rent(capacity);
            _length = 0;
        }

        public void OnPacket(in TCP_HeadNew head, ReadOnlySpan<byte> packet)
        {
            packet.CopyTo(_block.AsSpan(_length));
            _length += packet.Length;
        }

        public void Flush()
        {
            var block = _block;
            _block = [];
            if (_length == 0)
                ReceivedPackets.Recycle(block);
            else
                client.Enqueue(socket, block, _length);
        }
    }
}
