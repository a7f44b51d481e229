/*
 * Exercises a bare LuaState without an engine: values crossing between C# and Lua, errors in both
 * directions, closing, and the lifetime of handles. Each test gets a new state, since the test
 * class is constructed once per test, and Dispose closes it. Tests that could leave values behind
 * compare the Lua stack top or the registry count before and after, because a leak there would not
 * show in any result.
 */
namespace Vexal.Lua.Tests.Runtime;

public sealed class StateTests : IDisposable
{
    private readonly LuaState _lua = new();

    [Fact]
    public void Chunk_results_come_back_as_natural_values()
    {
        var results = _lua.DoString("return nil, true, 2.5, 'héllo', {1, 2}, function() end");
        Assert.Null(results[0]);
        Assert.Equal(true, results[1]);
        Assert.Equal(2.5, results[2]);
        Assert.Equal("héllo", results[3]);
        // Table entries convert like single results, so the integers 1 and 2 arrive as doubles.
        Assert.Equal(new object?[] { 1.0, 2.0 }, ((LuaTable)results[4]!).ToArray());
        Assert.IsType<LuaFunction>(results[5]);
    }

    [Fact]
    public void Runtime_error_carries_message_and_traceback_and_leaves_the_stack_balanced()
    {
        // Taken before the failing call; the same height afterwards proves that the error path
        // pops the message, the traceback and whatever else it pushed.
        int top = StackTop();
        var e = Assert.Throws<LuaException>(() => _lua.DoString("local function inner() error('boom') end\nlocal function outer() inner() end\nouter()", "@demo.lua"));
        // A chunk name starting with @ is treated as a file name and one starting with = is shown
        // as it stands, which fixes the prefix of the expected messages.
        Assert.Equal("demo.lua:1: boom", e.LuaMessage);
        Assert.StartsWith("stack traceback:", e.LuaTraceback);
        Assert.Contains("demo.lua:2: in function 'outer'", e.LuaTraceback);
        Assert.Equal(top, StackTop());
        Assert.Equal(3.0, _lua.DoString("return 1 + 2")[0]);
    }

    [Fact]
    public void Syntax_error_is_its_own_exception()
    {
        var e = Assert.Throws<LuaSyntaxException>(() => _lua.DoString("return +", "=bad"));
        Assert.Contains("bad:1:", e.LuaMessage);
    }

    [Fact]
    public void Managed_exception_goes_through_Lua_and_back_with_the_original_inside()
    {
        _lua.RegisterFunction("Util.Explode", _ => throw new FormatException("bad format"));
        // Storing the result in a local first keeps this from being a tail call, which would drop
        // the chunk's frame and with it the "chunk:1:" position.
        var e = Assert.Throws<LuaException>(() => _lua.DoString("local x = Util.Explode() return x", "=chunk"));
        Assert.Equal("chunk:1: bad format", e.LuaMessage);
        Assert.IsType<FormatException>(e.InnerException);
        // Inside Lua the same failure is an ordinary error that pcall catches as a string with the
        // position in front.
        Assert.Equal("caught: chunk:1: bad format", _lua.DoString("local ok, err = pcall(function() local x = Util.Explode() return x end) return 'caught: ' .. err", "=chunk")[0]);
    }

    private sealed class FailingToConstruct
    {
        public FailingToConstruct() => throw new InvalidOperationException("the part needs a display");
    }

    [Fact]
    public void A_constructor_failing_under_reflection_reports_its_own_message()
    {
        // Activator.CreateInstance wraps a constructor's exception in a TargetInvocationException.
        // The test expects that wrapper to be removed, so that the script sees the real message
        // and InnerException is the real type.
        _lua.RegisterFunction("Make", _ => { Activator.CreateInstance(typeof(FailingToConstruct)); return 0; });
        var e = Assert.Throws<LuaException>(() => _lua.DoString("Make()", "=chunk"));
        Assert.Equal("chunk:1: the part needs a display", e.LuaMessage);
        Assert.IsType<InvalidOperationException>(e.InnerException);
    }

    [Fact]
    public void Disposing_from_inside_a_call_is_refused_and_the_state_runs_on()
    {
        // Dispose is called here while DoString is still running on the state; the refusal has to
        // surface as a Lua error and leave the state open.
        _lua.RegisterFunction("CloseNow", _ => { _lua.Dispose(); return 0; });
        var e = Assert.Throws<LuaException>(() => _lua.DoString("local t = {} CloseNow() t.after = true", "=chunk"));
        Assert.Contains("cannot close while Lua code runs on it", e.LuaMessage);
        Assert.False(_lua.IsClosed);
        Assert.Equal(3.0, _lua.DoString("return 1 + 2")[0]);
    }

    [Fact]
    public void Byte_slice_calls_pass_exactly_the_slice_drop_the_results_and_raise_Lua_errors()
    {
        _lua.DoString("""
            function take(id, empty, body)
              seen = string.format('%d %s %d ', id, tostring(empty), #body) .. body:gsub('.', function(c) return string.format('%02x', c:byte()) end)
              return 1, 2
            end
            function fail() error('broke') end
            """, "=chunk");
        int top = StackTop();
        byte[] buffer = [9, 0, 0xFF, 7, 9];
        // The slice starts at index 1 and has length 3, so it holds 0, 0xFF and 7, printed as
        // 00ff07. A 9 in the output would mean the bounds were ignored, and a shorter text that
        // the zero byte ended the string.
        _lua.GetFunction("take")!.CallWithBytes(40000u, false, buffer.AsSpan(1, 3));
        Assert.Equal("40000 false 3 00ff07", _lua.GetGlobal("seen"));
        // The script function returns 1 and 2, so an unchanged top shows that both results were
        // dropped.
        Assert.Equal(top, StackTop());
        var e = Assert.Throws<LuaException>(() => _lua.GetFunction("fail")!.CallWithBytes(1, true, ReadOnlySpan<byte>.Empty));
        Assert.Equal("chunk:5: broke", e.LuaMessage);
        Assert.Equal(top, StackTop());
    }

    [Fact]
    public void A_new_state_compiles_hot_loops_or_runs_interpreted()
    {
        // Never the compiler on without room for machine code: that state retries and flushes on every hot path.
        Assert.Equal(true, _lua.DoString("""
            local n = 0
            for i = 1, 1000 do n = n + i end
            local util = require('jit.util')
            for t = 1, 100 do if util.traceinfo(t) then return true end end
            return not jit.status()
            """)[0]);
    }

    [Fact]
    public void Dotted_function_lookup_is_cached_and_missing_ones_are_logged()
    {
        _lua.DoString("Network = { DataHandler = function(a, b) return a + b, 'x' end }");
        var first = _lua.GetFunction("Network.DataHandler");
        Assert.Same(first, _lua.GetFunction("Network.DataHandler"));
        Assert.Equal(new object?[] { 5.0, "x" }, _lua.CallFunction("Network.DataHandler", 2, 3));

        using var log = new LogCapture();
        Assert.Null(_lua.CallFunction("Network.NoSuchFunction"));
        Assert.Contains("Lua function Network.NoSuchFunction not exists", log.Messages);
    }

    [Fact]
    public void Closed_state_fails_clearly_and_touches_nothing()
    {
        var table = _lua.NewTable();
        _lua.Dispose();
        Assert.Throws<LuaStateClosedException>(() => _lua.DoString("return 1"));
        Assert.Throws<LuaStateClosedException>(() => table.Get("x"));
        // Handles may outlive their state, so disposing one after the close, or closing the state
        // a second time, must not throw.
        table.Dispose();
        _lua.Dispose();
    }

    [Fact]
    public void Handle_cycles_do_not_leak()
    {
        _lua.DoString("function make() return function() end end");
        var make = _lua.GetFunction("make")!;
        void Cycle(int n)
        {
            for (int i = 0; i < n; i++)
            {
                var f = (LuaFunction)make.Call()[0]!;
                using var t = _lua.NewTable();
                t["k"] = i;
                f.Dispose();
                // The second Dispose must do nothing: releasing a registry slot twice could free
                // one that by then belongs to another handle.
                f.Dispose();
            }
        }
        // A warm-up lets the registry and Lua's heap grow to their working size, so that the
        // baseline taken next is not blamed for first-time allocations.
        Cycle(1000);
        _lua.Collect();
        double memory = _lua.MemoryKilobytes;
        int registry = _lua.RegistryCount();
        Cycle(100_000);
        _lua.Collect();
        Assert.Equal(registry, _lua.RegistryCount());
        // One hundred times the warm-up count may add at most 64 KB; even a few bytes leaked per
        // cycle would exceed that.
        Assert.InRange(_lua.MemoryKilobytes, 0, memory + 64);
    }

    [Fact]
    public void Finalized_handles_are_freed_at_the_next_call()
    {
        int registry = _lua.RegistryCount();
        MakeGarbage();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Finalizers run on their own thread, where the Lua state must not be touched, so they
        // only queue the 500 references. The next call into the state releases them.
        Assert.Equal(500, _lua.PendingReleaseCount);
        _lua.DoString("return 1");
        Assert.Equal(0, _lua.PendingReleaseCount);
        Assert.Equal(registry, _lua.RegistryCount());
    }

    /// <summary>
    /// Kept out of line so that no reference to a table lingers in the calling test's frame, which
    /// could keep it alive through GC.Collect.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void MakeGarbage()
    {
        for (int i = 0; i < 500; i++)
            _lua.NewTable();
    }

    private int StackTop() => Vexal.Lua.Native.LuaNative.lua_gettop(_lua.Handle);

    public void Dispose() => _lua.Dispose();
}
