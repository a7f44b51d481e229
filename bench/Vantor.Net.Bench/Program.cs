using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Benchmarks;
using Vantor;
using Vantor.DevServer;
using Vantor.DevServer.Game;
using Vantor.Net.Bench;
using Vexal;

// Receive path: messages per second with 64-byte bodies and flags 6 from a loopback server, framed,
// restored and dispatched into a Lua "DataHandler" that counts them, against a bare C# loop that reads
// the same byte stream from the same server and walks its headers, in the same run (target: at least
// 0.2x). Both loops first run unmeasured rounds for a few seconds: the runtime compiles hot methods
// fully only after a delay, and until then the first rounds measure its quick first-pass code.
// Send path: messages per second queued from Lua and written to a loopback server (reported).
const int Messages = 1_000_000;
const int BodyBytes = 64;
const int WarmUpRounds = 3;
const double WarmUpSeconds = 4;
const int Rounds = 5;
const int ReceiveBytes = 16384;
const byte ClientSendKey = 41, ClientReceiveKey = 173;

// The send path logs a line per message (800,000 a run) and the receive path an error for each message a
// receive block cuts: the report goes to the real output, the log nowhere (failures still end the run).
var report = Console.Out;
Console.SetOut(TextWriter.Null);
Console.SetError(TextWriter.Null);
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
_ = new Scenode("GameManager");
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

var bareSeconds = new List<double>();
var shellSeconds = new List<double>();
using (var server = new StreamServer(stream))
{
    var warming = Stopwatch.StartNew();
    for (int round = 0; round < WarmUpRounds || warming.Elapsed.TotalSeconds < WarmUpSeconds; round++)
    {
        BareRead(server.Port, stream.Length);
        ShellReceive(server.Port);
    }
    for (int round = 1; round <= Rounds; round++)
    {
        double bare = Measure.Seconds(() => BareRead(server.Port, stream.Length));
        double shell = ShellReceive(server.Port);
        bareSeconds.Add(bare);
        shellSeconds.Add(shell);
        report.WriteLine($"round {round}: bare {Messages / bare,12:N0}/s, socket client + Lua {Messages / shell,12:N0}/s, ratio {bare / shell:F2}x");
    }
}
if (restoreFailures > 0)
    throw new InvalidDataException($"{restoreFailures} bodies failed to restore: the stream and the client keys are out of step.");
double bareRate = Messages / bareSeconds.Min(), shellRate = Messages / shellSeconds.Min();
double bareMedian = Messages / Measure.Median(bareSeconds), shellMedian = Messages / Measure.Median(shellSeconds);
report.WriteLine($"receive, bare C# loop:        {bareRate,12:N0} messages/s best, {bareMedian,12:N0} median");
report.WriteLine($"receive, socket client + Lua: {shellRate,12:N0} messages/s best, {shellMedian,12:N0} median");
report.WriteLine($"ratio of the bests {shellRate / bareRate:F2}x, of the medians {shellMedian / bareMedian:F2}x (target: at least 0.2x)");

var sendSeconds = new List<double>();
const int SendMessages = 100_000;
using (var sink = new StreamServer([]))
{
    for (int round = 0; round < WarmUpRounds + Rounds; round++)
    {
        double seconds = ShellSend(sink, SendMessages);
        if (round >= WarmUpRounds)
            sendSeconds.Add(seconds);
    }
}
report.WriteLine($"send, queued from Lua:        {SendMessages / sendSeconds.Min(),12:N0} messages/s best, {SendMessages / Measure.Median(sendSeconds),12:N0} median (64-byte bodies, flags 6, queued and written)");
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

// Receives into the free part of one buffer, after the incomplete message kept from the last receive.
static void BareRead(int port, int streamLength)
{
    using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    socket.Connect(new IPEndPoint(IPAddress.Loopback, port));
    var pending = new byte[ReceiveBytes + 1024];
    int pendingLength = 0, messages = 0;
    long total = 0;
    while (total < streamLength)
    {
        int n = socket.Receive(pending.AsSpan(pendingLength, ReceiveBytes));
        if (n == 0)
            throw new EndOfStreamException("The stream ended early.");
        total += n;
        pendingLength += n;
        int pos = 0;
        while (pendingLength - pos >= TCP_HeadNew.Size)
        {
            int length = TCP_HeadNew.Size + (int)TCP_HeadNew.ReadFrom(pending.AsSpan(pos)).DataLen;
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
