using Vexal;

namespace Vantor;

public sealed partial class SocketClient
{
    /// <summary>Dispatches every queued message unless a pause intervenes; a failing handler loses only its message.</summary>
    private void DrainReceived()
    {
        while (true)
        {
            byte[] msgBuffer;
            lock (ReceiveMsgLocker)
            {
                if (IsMsgQueueBlocking || !receiveMsgQueue.TryDequeue(out var item))
                    return;
                msgBuffer = item.msgBuffer;
                if (item.bodyMsgBuffer is { } body)
                    RestoreBody(item.headInfo, body, msgBuffer);
            }
            try
            {
                Dispatch(msgBuffer);
            }
            catch (Exception e)
            {
                Debug.LogError("SocketClient 消息解析错误 " + e.Message);
            }
        }
    }

    /// <summary>Fills the body of <paramref name="msgBuffer"/>; a body that fails to restore stays zero.</summary>
    private void RestoreBody(TCP_HeadNew head, byte[] body, byte[] msgBuffer)
    {
        if (head.EncryptType == 0)
        {
            body.CopyTo(msgBuffer, TCP_HeadNew.Size);
            return;
        }
        if (DataAnalyzer.DataAnalysisNew(head, body, buffers) is { } plain)
            plain.CopyTo(msgBuffer, TCP_HeadNew.Size);
    }

    private void Dispatch(byte[] msgBuffer)
    {
        var head = TCP_HeadNew.ReadFrom(msgBuffer);
        // Decided before the script runs: a handler that posts "LUA_MESSAGE_COMPLETE" at once does not pause.
        IsMsgQueueBlocking = NeedHanderMsgIDList.Contains(head.MsgId);
        var handler = head.MsgId is >= GameMessageFirst and <= GameMessageLast ? s_gameDataHandler : ScriptDataHandler();
        if (msgBuffer.Length == TCP_HeadNew.Size)
            CallDataHandler(handler, head.MsgId, true);
        else
            CallDataHandler(handler, head.MsgId, false, msgBuffer[TCP_HeadNew.Size..]);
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
    /// function with the arguments), with the name kept and the arguments passed without boxing:
    /// this runs once per received message.
    /// </summary>
    private static void CallDataHandler(string name, uint msgId, bool isEmpty, byte[]? body = null)
    {
        var manager = AppFacade.Instance.GetManager<ZelmorLuaManager>(ManagerName.Lua);
        if (manager == null)
            return;
        if (manager.Lua is not { } state)
        {
            manager.CallFunction(name, msgId, isEmpty);
            return;
        }
        if (body is null)
            state.CallFunction(name, msgId, isEmpty);
        else
            state.CallFunction(name, msgId, isEmpty, body);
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

    private void ReportConnect()
    {
        if (!IsConnectCompleted)
            return;
        IsConnectCompleted = false;
        RunScriptConnectHandlers();
        if (Connected)
            CallMethod("IsConnected");
        else
            CallMethod("ConnectFail");
    }

    private void ReportDisconnect()
    {
        if (!IsDisConnect)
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
