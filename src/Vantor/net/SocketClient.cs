using System.Net.Sockets;
using Vexal;

namespace Vantor;

/// <summary>
/// One TCP connection to a game server on behalf of the scripts. Network completions run on network
/// threads and reach the scripts only through two locked queues, drained in the per-frame step, which
/// also reports connects and disconnects to the Lua module <see cref="LuaScriptName"/>.
/// Named clients are registered with the game manager's SetGameSocketComp (built with the game
/// manager's socket registry, not here), which only sets <see cref="LuaScriptName"/> on the client.
/// </summary>
public sealed partial class SocketClient : Behaviour
{
    /// <summary>Message ids from here to <see cref="GameMessageLast"/> go to the game handler module.</summary>
    public const uint GameMessageFirst = 21000;

    public const uint GameMessageLast = 29999;

    public const string GameHandlerModule = "GameNetworkHandler";

    private volatile Socket? _socket;

    [NonSerializedState]
    public volatile bool IsConnectCompleted;

    [NonSerializedState]
    public volatile bool IsDisConnect;

    [NonSerializedState]
    public volatile bool NotAutoReConnect;

    /// <summary>Messages after whose dispatch the receive queue pauses until "LUA_MESSAGE_COMPLETE".</summary>
    [NonSerializedState]
    public List<uint> NeedHanderMsgIDList = [];

    [NonSerializedState]
    public bool IsMsgQueueBlocking;

    public string LuaScriptName = "Network";

    /// <summary>Size of each receive buffer.</summary>
    public readonly int MAX_SIZE = 16384;

    private readonly ReceivedPackets receivedPackets = new();
    private readonly Queue<SendMsgQueue> sendMsgQueue = new();
    private readonly Lock ReceiveMsgLocker = new();
    private readonly Lock SendMsgLocker = new();

    private EventListenerDelegate? _messageCompleteListener;

    public SocketClient()
    {
        // Subscribed at creation, so that a connect that ends before the start step is still reported.
        ConnectCompleted += OnConnectCompleted;
    }

    /// <summary>True when there is a socket and it reports itself connected.</summary>
    public bool Connected => _socket is { Connected: true };

    public void SetLuaScriptName(string scriptName) => LuaScriptName = scriptName;

    /// <summary>Calls <paramref name="func"/> of the module <see cref="LuaScriptName"/>.</summary>
    public object?[]? CallMethod(string func, params object?[] args) => Util.CallMethod(LuaScriptName, func, args);

    /// <summary>Calls <paramref name="func"/> of the module "GameNetworkHandler".</summary>
    public object?[]? CallGameMethod(string func, params object?[] args) => Util.CallMethod(GameHandlerModule, func, args);

    /// <summary>
    /// Appends the ids of a comma-separated list written with a trailing comma ("1001,1002,"): every
    /// element but the last is parsed, so a list without the final comma loses its last id.
    /// </summary>
    /// <exception cref="FormatException">An element is not a decimal id.</exception>
    public void AddNeedHanderMsg(string msgIDs)
    {
        var elements = msgIDs.Split(',');
        for (int i = 0; i < elements.Length - 1; i++)
            NeedHanderMsgIDList.Add(uint.Parse(elements[i], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Makes a new key pair for the XOR of every client, and returns it encrypted for the servers (base64).</summary>
    /// <exception cref="InvalidOperationException">The deployment's public key is missing or not of the expected structure.</exception>
    public string GetRasValidateKeyStr() => ServerKey.Encrypt(DataAnalyzer.MakeKeyPair());

    /// <summary>Queues <paramref name="buffer"/>'s declared bytes as an untransformed packet (flags 1); closes the buffer.</summary>
    /// <exception cref="ArgumentException">The buffer declares more bytes than it holds.</exception>
    public void SendCMDNotEncrypt(int msgID, ByteBuffer buffer)
    {
        var content = buffer.ToBytes();
        int length = buffer.getLength();
        buffer.Close();
        if (length < 0 || length > content.Length)
            throw new ArgumentException($"The buffer declares {length} bytes but holds {content.Length}; fix its setLength before sending message {msgID}.", nameof(buffer));
        var packet = new byte[TCP_HeadNew.Size + length];
        new TCP_HeadNew(unchecked((uint)msgID), EncryptFlags.Packet, 0, (uint)length).WriteTo(packet);
        content.AsSpan(0, length).CopyTo(packet.AsSpan(TCP_HeadNew.Size));
        Enqueue(new SendMsgQueue(msgID, packet, EncryptFlags.Packet));
    }

    /// <summary>Queues the bytes of <paramref name="buffer"/> as a body to send with the flags <paramref name="EncryptType"/> (0, or 2 and 4 combined); closes the buffer.</summary>
    public void EncryptAndSendCMD(int msgID, ByteBuffer buffer, byte EncryptType)
    {
        var body = buffer.ToBytes();
        buffer.Close();
        Enqueue(new SendMsgQueue(msgID, body, EncryptType));
    }

    protected override void Start()
    {
        _messageCompleteListener = NotifacitionCenter.getInstance().registerObserver(NotiConst.LUA_MESSAGE_COMPLETE, _ => IsMsgQueueBlocking = false);
    }

    protected override void Update()
    {
        DrainReceived();
        DrainSends();
        ReportConnect();
        ReportDisconnect();
    }

    protected override void OnApplicationPause(bool paused) => CallGameMethod("OnApplicationPause", paused);

    protected override void OnApplicationQuit() => CloseServerSocket(false);

    protected override void OnDestroy()
    {
        if (_messageCompleteListener is not null)
            NotifacitionCenter.getInstance().removeObserver(NotiConst.LUA_MESSAGE_COMPLETE, _messageCompleteListener);
        _messageCompleteListener = null;
        // A destroyed client reports nothing, but its connection must not outlive it.
        Interlocked.Exchange(ref _socket, null)?.Dispose();
    }

    private void Enqueue(SendMsgQueue item)
    {
        lock (SendMsgLocker)
            sendMsgQueue.Enqueue(item);
    }

    private static RSAHelper? s_serverKey;
    private static string? s_serverKeyText;

    private static RSAHelper ServerKey
    {
        get
        {
            var text = NetworkSettings.ServerPublicKey(DeploymentSettings.Current);
            if (s_serverKey is null || s_serverKeyText != text)
            {
                s_serverKey = new RSAHelper(RSAType.RSA, System.Text.Encoding.UTF8, "", text);
                s_serverKeyText = text;
            }
            return s_serverKey;
        }
    }
}
