/*
 * Pins down how NotifacitionCenter registers, orders, calls and removes native and Lua observers,
 * and how it treats one that fails. The tests work on the shared instance from getInstance and
 * mostly register through Record, which writes each delivery to _calls as text that can be
 * compared in order. There are two ways to post with different failure rules: posting a name with
 * values logs the failure, while posting a NotifyEvent throws it to the caller. Tests with Lua
 * observers remove them before the Lua state they belong to is disposed.
 */
using Vexal;
using Vexal.Lua;

namespace Vantor.Tests.framework;

public sealed class NotificationCenterTests : ShellTest
{
    private readonly NotifacitionCenter _center = NotifacitionCenter.getInstance();
    private readonly List<string> _calls = [];

    /// <summary>
    /// Registers an observer that notes its delivery and then runs the optional action, so an
    /// action that throws or edits the list still leaves an entry with the values as received.
    /// Values 'v' and 5 delivered to A become "A:v,5". The returned delegate is the handle
    /// removeObserver needs.
    /// </summary>
    private EventListenerDelegate Record(string name, string who, Action<List<object?>?>? also = null) =>
        _center.registerObserver(name, args =>
        {
            _calls.Add(who + ":" + string.Join(",", args ?? [null]));
            also?.Invoke(args);
        });

    [Fact]
    public void Observers_run_in_registration_order_and_a_failure_ends_only_that_post()
    {
        bool fail = true;
        Record("X", "A", _ => { if (fail) throw new InvalidOperationException("boom"); });
        Record("X", "B");

        // A notes the value and then throws: the post returns normally, but B, registered later,
        // is not reached.
        _center.postNotification("X", 1);
        Assert.Equal(["A:1"], _calls);

        fail = false;
        // Both observers are still registered after the failure, so this post reaches A and then
        // B.
        _center.postNotification("X", 2);
        Assert.Equal(["A:1", "A:2", "B:2"], _calls);
    }

    [Theory]
    [InlineData("native")]
    [InlineData("lua")]
    public void An_observer_failure_is_logged_with_its_stack(string kind)
    {
        using var lua = new LuaState();
        lua.DoString("function failing(args) error('lua observer boom') end");
        using var failing = (LuaFunction)lua.GetGlobal("failing")!;
        if (kind == "lua")
            _center.registerObserver("X", null, failing);
        else
            _center.registerObserver("X", _ => ThrowFromObserver());
        var errors = new List<(string Message, string Stack)>();
        // The stack arrives as an argument of its own in this callback, so it can be checked apart
        // from the message.
        LogCallback capture = (message, stack, type) => { if (type == LogType.Error) errors.Add((message, stack)); };
        Application.LogMessageReceivedThreaded += capture;
        try
        {
            _center.postNotification("X", 1);
        }
        finally
        {
            // The event belongs to the application and would keep calling this handler after the
            // test. The observers go too, before the Lua function and state are disposed at the
            // end of the method.
            Application.LogMessageReceivedThreaded -= capture;
            _center.removeAllObservers();
        }

        var (message, stack) = Assert.Single(errors, e => e.Message.StartsWith("NotifacitionCenter: an observer of X failed", StringComparison.Ordinal));
        Assert.Contains(kind == "lua" ? "lua observer boom" : "native observer boom", message);
        Assert.Contains(kind == "lua" ? "stack traceback:" : nameof(ThrowFromObserver), stack);
    }

    /// <summary>
    /// A named method, so the stack text has a known name to look for.
    /// </summary>
    private static void ThrowFromObserver() => throw new InvalidOperationException("native observer boom");

    [Fact]
    public void Removing_listeners_and_names_stops_their_delivery()
    {
        var a = Record("X", "A");
        var b = Record("X", "B");
        Record("Y", "C");

        // Only the first post reaches anyone: A is gone, so B gets 1. The second post finds X
        // empty, and the third finds Y removed by name with its observer. Removing B twice, or
        // using a name nobody registered, must be harmless.
        _center.removeObserver("X", a);
        _center.postNotification("X", 1);
        _center.removeObserver("X", b);
        _center.removeObserver("X", b);
        _center.postNotification("X", 2);
        _center.removeObserver("Y");
        _center.postNotification("Y", 3);
        _center.postNotification("nobody", 4);
        _center.removeObserver("nobody", a);

        Assert.Equal(["B:1"], _calls);
    }

    [Fact]
    public void Native_observers_get_their_own_copy_of_the_values()
    {
        // A changes its list after noting it. B still sees "v", so the lists are separate, and the
        // array of the caller keeps its value as well.
        Record("X", "A", list => list![0] = "changed");
        Record("X", "B");
        var args = new object?[] { "v", 5 };

        _center.postNotification("X", args);

        Assert.Equal(["A:v,5", "B:v,5"], _calls);
        Assert.Equal("v", args[0]);
    }

    [Fact]
    public void A_post_without_values_hands_native_observers_null()
    {
        // Starts as a non-null list, so null afterwards proves the observer ran and was handed
        // null.
        List<object?>? seen = [];
        _center.registerObserver("X", list => seen = list);
        // The cast picks the overload that takes values and passes no array at all, rather than an
        // array holding one null.
        _center.postNotification("X", (object?[]?)null);
        Assert.Null(seen);
    }

    [Fact]
    public void An_observer_registered_during_a_post_is_first_called_by_the_next_post()
    {
        // A registers another "late" on each post. The one added during the second post is not
        // called by it, so "late:2" appears once.
        Record("X", "A", _ => Record("X", "late"));
        _center.postNotification("X", 1);
        Assert.Equal(["A:1"], _calls);
        _center.postNotification("X", 2);
        Assert.Equal(["A:1", "A:2", "late:2"], _calls);
    }

    [Fact]
    public void Posting_an_event_raises_an_observer_failure_with_the_event_name()
    {
        var cause = new InvalidOperationException("boom");
        _center.registerObserver("X", _ => throw cause);
        Record("X", "B");

        // Unlike a post by name, this one wraps the failure and throws it; B is not reached, so
        // _calls stays empty.
        var error = Assert.Throws<NotificationDispatchException>(() => _center.postNotification(new NotifyEvent("X", (LuaTable?)null)));

        Assert.StartsWith("Error dispatching eventX: boom ", error.Message);
        // The message includes the stack text, where the frame of the throwing lambda carries the
        // name of this method.
        Assert.Contains(nameof(Posting_an_event_raises_an_observer_failure_with_the_event_name), error.Message);
        Assert.Same(cause, error.InnerException);
        Assert.Empty(_calls);
        // An event without observers must not throw.
        _center.postNotification(new NotifyEvent("nobody", (LuaTable?)null));
    }

    [Fact]
    public void Lua_observers_get_their_table_first_and_the_values_as_one_array()
    {
        using var lua = new LuaState();
        lua.DoString("""
            receiver = { name = "receiver" }
            function withTable(self, args) gotSelf, gotArgs = self, args end
            function alone(args, extra) aloneArgs, aloneExtra = args, extra end
            """);
        using var receiver = (LuaTable)lua.GetGlobal("receiver")!;
        using var withTable = (LuaFunction)lua.GetGlobal("withTable")!;
        using var alone = (LuaFunction)lua.GetGlobal("alone")!;
        var args = new object?[] { 1, "two" };

        _center.registerObserver("X", receiver, withTable);
        _center.registerObserver("X", null, alone);
        _center.postNotification("X", args);

        Assert.Contains("NotifacitionCenter: 添加监视X", Log);
        // Compares the Lua value behind the two handles, not the handle objects.
        Assert.True(receiver.RefersToSameValue((LuaTable)lua.GetGlobal("gotSelf")!));
        // Lua observers receive the very array that was posted, not a copy as native observers do.
        Assert.Same(args, lua.GetGlobal("gotArgs"));
        Assert.Same(args, lua.GetGlobal("aloneArgs"));
        // A null table is left out of the call rather than passed as a leading nil, so the array
        // is the first argument and nothing follows it.
        Assert.Null(lua.GetGlobal("aloneExtra"));
        Assert.Equal("X [ Lua table ] ", new NotifyEvent("X", receiver).ToString());
        Assert.Equal("X [ null ] ", new NotifyEvent("X", (LuaTable?)null).ToString());
        _center.removeAllObservers();
    }
}
