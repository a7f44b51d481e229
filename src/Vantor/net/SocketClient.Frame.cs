using Vexal;

namespace Vantor;

public sealed partial class SocketClient
{
    /// <summary>
    /// Dispatches every queued message unless a pause intervenes; a failing handler loses only its
    /// message. The lock is taken once per received block, not per message: only this thread reads the
    /// blocks and restores their bodies, in order.
    /// </summary>
    private void DrainReceived()
    {
        var manager = AppFacade.Instance.GetManager<ZelmorLuaManager>(ManagerName.Lua);
        while (!IsMsgQueueBlocking)
        {
            if (!receivedPackets.TryNext(out var packet))
            {
                lock (ReceiveMsgLocker)
                {
                    if (!receivedPackets.TryTakeBlock())
                        return;
                }
                continue;
            }
            RestoreBody(packet);
            try
            {
                Dispatch(manager, packet);
            }
            catch (Exception e)
            {
                Debug.LogError("SocketClient 消息解析错误 " + e.Message);
            }
        }
    }

    /// <summary>Restores the body of <paramref name="packet"/> in place; a body that fails to restore becomes zeros.</summary>
    private static void RestoreBody(Span<byte> packet)
    {
        var head = TCP_HeadNew.ReadFrom(packet);
        if (head.DataLen == 0 || head.EncryptType == 0)
            return;
        var body = packet[TCP_HeadNew.Size..];
        if (!DataAnalyzer.Restore(head, body))
            body.Clear();
    }

    private void Dispatch(ZelmorLuaManager? manager, ReadOnlySpan<byte> packet)
    {
        var head = TCP_HeadNew.ReadFrom(packet);
        // Decided before the script runs: a handler that posts "LUA_MESSAGE_COMPLETE" at once does not pause.
        IsMsgQueueBlocking = NeedHanderMsgIDList.Contains(head.MsgId);
        var handler = head.MsgId is >= GameMessageFirst and <= GameMessageLast ? s_gameDataHandler : ScriptDataHandler();
        CallDataHandler(manager, handler, head.MsgId, packet[TCP_HeadNew.Size..]);
    }

    private static readonly string s_gameDataHandler = GameHandlerModule + ".DataHandler";
    private string? _dataHandlerOf;
    private string _dataHandler = "";

    /// <summary>"DataHandler" of <see cref="LuaScriptName"/>, the dotted name kept while the script name stays.</summary>
    private string ScriptDataHandler()
    {
        if (!ReferenceEquals(_dataHandlerOf, LuaScriptName))
        {
            _dataHandler = LuaScriptName + ".DataHandler";
            _dataHandlerOf = LuaScriptName;
        }
        return _dataHandler;
    }

    /// <summary>
    /// What <see cref="Util.CallMethod"/> does (nothing without a Lua manager, else the dotted name's
    /// function with the arguments: the id, whether the body is empty, and the body as a byte string
    /// when there is one), with the name kept and the arguments passed without boxing or copying to an
    /// array: this runs once per received message, with the manager looked up once per drain.
    /// </summary>
    private static void CallDataHandler(ZelmorLuaManager? manager, string name, uint msgId, ReadOnlySpan<byte> body)
    {
        if (manager == null)
            return;
        if (manager.Lua is not { } state)
        {
            manager.CallFunction(name, msgId, body.IsEmpty);
            return;
        }
        if (state.GetFunction(name) is not { } function)
            return;
        if (body.IsEmpty)
            function.Call(msgId, true);
        else
            function.CallWithBytes(msgId, false, body);
    }

    /// <summary>Builds and starts every queued send; packets for a missing or unconnected socket are dropped.</summary>
    private void DrainSends()
    {
        while (true)
        {
            byte[]? packet;
            lock (SendMsgLocker)
            {
                if (!sendMsgQueue.TryDequeue(out var item))
                    return;
                packet = DataAnalyzer.EncryptMsgBuffer(item);
            }
            var socket = _socket;
            if (packet is null || socket is not { Connected: true })
                continue;
            try
            {
                StartSend(socket, packet);
            }
            catch (Exception e)
            {
                Debug.LogError("sendmsgQueue 消息解析错误 " + e.Message);
            }
        }
    }

    /// <summary>
    /// Reports the attempt's outcome as it ended: a connection the server closed since then is still
    /// "IsConnected", and its "OnDisConnect" follows.
    /// </summary>
    private void ReportConnect()
    {
        if (!IsConnectCompleted)
            return;
        IsConnectCompleted = false;
        RunScriptConnectHandlers();
        if (_connectSucceeded)
            CallMethod("IsConnected");
        else
            CallMethod("ConnectFail");
    }

    /// <summary>A disconnect waits while a connect outcome is still unreported (it ended after this frame's connect report).</summary>
    private void ReportDisconnect()
    {
        if (!IsDisConnect || IsConnectCompleted)
            return;
        IsDisConnect = false;
        CallMethod("OnDisConnect", NotAutoReConnect);
    }

    private void RunScriptConnectHandlers()
    {
        var handlers = _scriptConnectHandlers;
        if (handlers is null)
            return;
        foreach (EventHandler<SocketEventArgs?> handler in handlers.GetInvocationList())
        {
            try
            {
                handler(this, null);
            }
            catch (Exception e)
            {
                Debug.LogError("SocketClient ConnectCompleted handler failed: " + e.Message);
            }
        }
    }
}
