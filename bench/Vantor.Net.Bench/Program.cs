using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Vantor;
using Vantor.DevServer;
using Vantor.DevServer.Game;
using Vantor.Net.Bench;
using Vexal;

// Receive path: messages per second with 64-byte bodies and flags 6 from a loopback server, framed,
// restored and dispatched into a Lua "DataHandler" that counts them, against a bare C# loop that reads
// the same byte stream from loopback and walks its headers, in the same run (target: at least 0.2x).
// Send path: messages per second queued from Lua and written to a loopback server (reported).
const int Messages = 200_000;
const int BodyBytes = 64;
const int Rounds = 3;
const byte ClientSendKey = 41, ClientReceiveKey = 173;

var settings = DevServerSettings.Load();
var protocol = GameProtocol.From(settings);
var stream = BuildStream(protocol);

var root = Directory.CreateTempSubdirectory("vantor-net-bench-").FullName;
int restoreFailures = 0;
Application.LogMessageReceivedThreaded += (line, _, _) =>
{
    if (line.Contains("解密失败", StringComparison.Ordinal))
        Interlocked.Increment(ref restoreFailures);
};
using var engine = new Engine(new EngineOptions { ProductName = "Vantor", PersistentDataPath = Path.Combine(root, "data") });
DeploymentSettings.Use(settings.Deployment);
new Scenode("GameManager");
var lua = AppFacade.Instance.AddManager<ZelmorLuaManager>(ManagerName.Lua);
lua.Lua!.DoString("""
    received = 0
    Network = {
      IsConnected = function() end,
      ConnectFail = function() error("the benchmark could not connect") end,
      OnDisConnect = function() end,
      DataHandler = function(id, isEmpty, body) received = received + 1 end,
    }
    """);

double bareBest = double.MaxValue, shellBest = double.MaxValue;
using (var server = new StreamServer(stream))
{
    for (int round = 0; round < Rounds; round++)
    {
        bareBest = Math.Min(bareBest, Seconds(() => BareRead(server.Port, stream.Length)));
        shellBest = Math.Min(shellBest, ShellReceive(server.Port));
    }
}
if (restoreFailures > 0)
    throw new InvalidDataException($"{restoreFailures} bodies failed to restore: the stream and the client keys are out of step.");
double bareRate = Messages / bareBest, shellRate = Messages / shellBest;
Console.WriteLine($"receive, bare C# loop:        {bareRate,12:N0} messages/s");
Console.WriteLine($"receive, socket client + Lua: {shellRate,12:N0} messages/s  ratio {shellRate / bareRate:F2}x of the bare loop (target: at least 0.2x)");

double sendBest = double.MaxValue;
const int SendMessages = 100_000;
using (var sink = new StreamServer([]))
{
    for (int round = 0; round < Rounds; round++)
        sendBest = Math.Min(sendBest, ShellSend(sink, SendMessages));
}
Console.WriteLine($"send, queued from Lua:        {SendMessages / sendBest,12:N0} messages/s (64-byte bodies, flags 6, queued and written)");
Directory.Delete(root, recursive: true);
return 0;

double ShellReceive(int port)
{
    DataAnalyzer.tagEncryptKey = new TagEncryptKey { SendKey = ClientSendKey, ReceiveKey = ClientReceiveKey };
    lua.Lua!.DoString("received = 0");
    var client = new Scenode("Socket").AddComponent<SocketClient>();
    var watch = Stopwatch.StartNew();
    client.ConnectSocket("127.0.0.1", port);
    while ((double)lua.Lua.GetGlobal("received")! < Messages)
    {
        engine.Frame();
        if (watch.Elapsed > TimeSpan.FromSeconds(120))
            throw new TimeoutException("The socket client did not dispatch every message within 120 s.");
    }
    double seconds = watch.Elapsed.TotalSeconds;
    client.CloseServerSocket(true);
    engine.Frame();
    EngineObject.Destroy(client.Scenode);
    engine.Frame();
    return seconds;
}

double ShellSend(StreamServer sink, int count)
{
    var client = new Scenode("Sender").AddComponent<SocketClient>();
    lua.Lua!.SetGlobal("sender", client);
    client.ConnectSocket("127.0.0.1", sink.Port);
    while (!client.Connected)
        engine.Frame();
    long before = sink.ReceivedBytes;
    long expected = before + (long)count * (10 + BodyBytes);
    var watch = Stopwatch.StartNew();
    lua.Lua.DoString($$"""
        local body = string.rep("x", {{BodyBytes}})
        for i = 1, {{count}} do
          local b = Vantor.ByteBuffer()
          b:WriteBuffer(body)
          sender:EncryptAndSendCMD(1000, b, 6)
        end
        """);
    engine.Frame();
    while (sink.ReceivedBytes < expected)
    {
        Thread.Yield();
        if (watch.Elapsed > TimeSpan.FromSeconds(120))
            throw new TimeoutException("The sent messages did not all arrive within 120 s.");
    }
    double seconds = watch.Elapsed.TotalSeconds;
    client.CloseServerSocket(true);
    EngineObject.Destroy(client.Scenode);
    engine.Frame();
    return seconds;
}

static void BareRead(int port, int streamLength)
{
    using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    socket.Connect(new IPEndPoint(IPAddress.Loopback, port));
    var buffer = new byte[16384];
    var pending = new byte[16384 + 1024];
    int pendingLength = 0, messages = 0;
    long total = 0;
    while (total < streamLength)
    {
        int n = socket.Receive(buffer);
        if (n == 0)
            throw new EndOfStreamException("The stream ended early.");
        total += n;
        buffer.AsSpan(0, n).CopyTo(pending.AsSpan(pendingLength));
        pendingLength += n;
        int pos = 0;
        while (pendingLength - pos >= 10)
        {
            int length = 10 + (int)TCP_HeadNew.ReadFrom(pending.AsSpan(pos)).DataLen;
            if (pendingLength - pos < length)
                break;
            messages++;
            pos += length;
        }
        pending.AsSpan(pos, pendingLength - pos).CopyTo(pending);
        pendingLength -= pos;
    }
    if (messages != Messages)
        throw new InvalidDataException($"The bare loop counted {messages} messages, not {Messages}.");
}

static byte[] BuildStream(GameProtocol protocol)
{
    var cipher = new ServerCipher(protocol);
    cipher.UseClientKeys(ClientSendKey, ClientReceiveKey);
    var body = new byte[BodyBytes];
    using var stream = new MemoryStream();
    for (int i = 0; i < Messages; i++)
    {
        body[0] = (byte)i;
        stream.Write(cipher.Packet(1000, 6, body));
    }
    return stream.ToArray();
}

static double Seconds(Action action)
{
    var watch = Stopwatch.StartNew();
    action();
    return watch.Elapsed.TotalSeconds;
}
