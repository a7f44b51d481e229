/*
 * Sends messages by object name and method name, as native code would, and checks how they reach
 * components. Receiver records the text and thread of each delivery, and a log handler gathers
 * warnings for messages that nobody takes. Nothing is delivered until a frame runs, so tests send
 * first and step next.
 */
namespace Vexal.Tests.Interop;

public sealed class NativeMessagesTests : EngineTest
{
    public sealed class Receiver : Behaviour
    {
        public readonly List<(string Text, int Thread)> Received = [];
        public int Pauses;

        public void OnPay(string token) => Received.Add((token, Environment.CurrentManagedThreadId));
        public void OnPause() => Pauses++;
    }

    private readonly List<string> _warnings = [];

    public NativeMessagesTests() => Application.LogMessageReceivedThreaded += CollectWarning;

    private void CollectWarning(string message, string stackTrace, LogType type)
    {
        // The event can be raised on any thread, hence the lock around the list.
        if (type == LogType.Warning)
            lock (_warnings)
                _warnings.Add(message);
    }

    public override void Dispose()
    {
        // The event is static and would keep this instance reachable and collecting, so the
        // handler goes before the engine is disposed.
        Application.LogMessageReceivedThreaded -= CollectWarning;
        base.Dispose();
    }

    [Fact]
    public void Messages_from_other_threads_arrive_on_the_main_thread_in_order_on_the_next_frame()
    {
        var first = new Scenode("GameManager").AddComponent<Receiver>();
        var second = first.Scenode.AddComponent<Receiver>();
        var sender = new Thread(() =>
        {
            NativeMessages.Send("GameManager", "OnPay", "a");
            NativeMessages.Send("GameManager", "OnPay", "");
            NativeMessages.Send("GameManager", "OnPause");
        });
        sender.Start();
        // Joining makes sure that all three messages were sent, so the empty list proves that they
        // wait for a frame.
        sender.Join();
        Assert.Empty(first.Received);

        RunFrames(1);

        // An empty text still arrives as an argument, while a send without text calls the
        // parameterless OnPause.
        Assert.Equal([("a", Engine.MainThreadId), ("", Engine.MainThreadId)], first.Received);
        Assert.Equal(first.Received, second.Received);
        Assert.Equal(1, first.Pauses);
    }

    [Theory]
    [InlineData("Nobody", "OnPay", "there is no active scene object \"Nobody\"")]
    [InlineData("GameManager", "OnMissing", "no component of \"GameManager\" has a method of that name")]
    public void A_message_nobody_can_take_is_logged(string objectName, string method, string expected)
    {
        new Scenode("GameManager").AddComponent<Receiver>();
        NativeMessages.Send(objectName, method, "x");
        RunFrames(1);
        Assert.Contains(_warnings, w => w.Contains(expected) && w.Contains(method));
    }
}
