namespace Vexal.Lua.Tests.Runtime;

public sealed class StateTests : IDisposable
{
    private readonly LuaState _lua = new();

    [Fact]
    public void ChunkResultsComeBackAsNaturalValues()
    {
        var results = _lua.DoString("return nil, true, 2.5, 'héllo', {1, 2}, function() end");
        Assert.Null(results[0]);
        Assert.Equal(true, results[1]);
        Assert.Equal(2.5, results[2]);
        Assert.Equal("héllo", results[3]);
        Assert.Equal(new object?[] { 1.0, 2.0 }, ((LuaTable)results[4]!).ToArray());
        Assert.IsType<LuaFunction>(results[5]);
    }

    [Fact]
    public void RuntimeErrorCarriesMessageAndTracebackAndLeavesTheStackBalanced()
    {
        int top = StackTop();
        var e = Assert.Throws<LuaException>(() => _lua.DoString("local function inner() error('boom') end\nlocal function outer() inner() end\nouter()", "@demo.lua"));
        Assert.Equal("demo.lua:1: boom", e.LuaMessage);
        Assert.StartsWith("stack traceback:", e.LuaTraceback);
        Assert.Contains("demo.lua:2: in function 'outer'", e.LuaTraceback);
        Assert.Equal(top, StackTop());
        Assert.Equal(3.0, _lua.DoString("return 1 + 2")[0]);
    }

    [Fact]
    public void SyntaxErrorIsItsOwnException()
    {
        var e = Assert.Throws<LuaSyntaxException>(() => _lua.DoString("return +", "=bad"));
        Assert.Contains("bad:1:", e.LuaMessage);
    }

    [Fact]
    public void ManagedExceptionGoesThroughLuaAndBackWithTheOriginalInside()
    {
        _lua.RegisterFunction("Util.Explode", _ => throw new FormatException("bad format"));
        var e = Assert.Throws<LuaException>(() => _lua.DoString("local x = Util.Explode() return x", "=chunk"));
        Assert.Equal("chunk:1: bad format", e.LuaMessage);
        Assert.IsType<FormatException>(e.InnerException);
        Assert.Equal("caught: chunk:1: bad format", _lua.DoString("local ok, err = pcall(function() local x = Util.Explode() return x end) return 'caught: ' .. err", "=chunk")[0]);
    }

    [Fact]
    public void DottedFunctionLookupIsCachedAndMissingOnesAreLogged()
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
    public void ClosedStateFailsClearlyAndTouchesNothing()
    {
        var table = _lua.NewTable();
        _lua.Dispose();
        Assert.Throws<LuaStateClosedException>(() => _lua.DoString("return 1"));
        Assert.Throws<LuaStateClosedException>(() => table.Get("x"));
        table.Dispose();
        _lua.Dispose();
    }

    [Fact]
    public void HandleCyclesDoNotLeak()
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
                f.Dispose();
            }
        }
        Cycle(1000);
        _lua.Collect();
        double memory = _lua.MemoryKilobytes;
        int registry = _lua.RegistryCount();
        Cycle(100_000);
        _lua.Collect();
        Assert.Equal(registry, _lua.RegistryCount());
        Assert.InRange(_lua.MemoryKilobytes, 0, memory + 64);
    }

    [Fact]
    public void FinalizedHandlesAreFreedAtTheNextCall()
    {
        int registry = _lua.RegistryCount();
        MakeGarbage();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Equal(500, _lua.PendingReleaseCount);
        _lua.DoString("return 1");
        Assert.Equal(0, _lua.PendingReleaseCount);
        Assert.Equal(registry, _lua.RegistryCount());
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void MakeGarbage()
    {
        for (int i = 0; i < 500; i++)
            _lua.NewTable();
    }

    private int StackTop() => Vexal.Lua.Native.LuaNative.lua_gettop(_lua.Handle);

    public void Dispose() => _lua.Dispose();
}
