/*
 * Checks the manager from InitStart to Close: which Main runs, what calls by name return, how
 * waits and garbage end, and what is left after closing. Tests that need a start write Main into
 * the script folder first, then call InitStart and run frames; the others feed Lua source straight
 * to the state. A missing function is logged and gives null when called by name, but a missing
 * Main makes InitStart throw. After a close, the Util calls skip Lua quietly while the manager's
 * own methods throw.
 */
using Vexal;
using Vexal.Lua;

namespace Vantor.Tests.luahost;

public sealed class LuaManagerRunTests : LuaManagerTest
{
    /// <summary>
    /// Main appends to ran, so a second run would leave "Main;Main;". The frames counter grows only
    /// when the looper drives UpdateBeat.
    /// </summary>
    private const string CountingMain = """
        frames = 0
        function Main()
          ran = (ran or "") .. "Main;"
          UpdateBeat:Add(function() frames = frames + 1 end)
        end
        """;

    [Fact]
    public void InitStart_runs_the_plain_Main_and_starts_the_looper()
    {
        WriteScript(HallFolder, "Main", CountingMain);
        // The scrambled twin would set ran to another value. The ".lua" pattern stands before
        // ".luac" in the search list, so the plain file wins.
        WriteScript(HallFolder, "Main", "ran = 'scrambled'", scrambled: true);

        Manager.InitStart();
        RunFrames(3);

        Assert.Equal("Main;", Global("ran"));
        Assert.Equal(3.0, Global("frames"));
        Assert.NotNull(Manager.Scenode.GetComponent<LuaLooper>());
        Assert.Equal([HallFolder + "/?.lua", HallFolder + "/?.luac"], Manager.Loader!.SearchPaths.Take(2));
        // A second InitStart must throw before it reaches Main, which the unchanged ran confirms
        // on the next line.
        Assert.StartsWith("The hall scripts run already", Assert.Throws<InvalidOperationException>(Manager.InitStart).Message);
        Assert.Equal("Main;", Global("ran"));
    }

    [Fact]
    public void On_a_32_bit_process_the_hall_scripts_come_from_lua32_and_may_be_scrambled()
    {
        // The manager already exists here, so the folder must be chosen during InitStart for this
        // setting to count. The plain script in lua64 is a decoy that must not run.
        AppConst.PlatformIntPtrSize = 32;
        WriteScript(Util.DataPath + "lua/lua32", "Main", "function Main() ran = 'lua32' end", scrambled: true);
        WriteScript(HallFolder, "Main", "function Main() ran = 'lua64' end");

        Manager.InitStart();

        Assert.Equal("lua32", Global("ran"));
    }

    [Fact]
    public void Without_a_global_Main_InitStart_stops_before_the_looper()
    {
        // The file loads without an error and merely defines no Main, so InitStart fails at the
        // lookup; it logs the message, throws it and adds no looper.
        WriteScript(HallFolder, "Main", "NotMain = true");

        var error = Assert.Throws<InvalidOperationException>(Manager.InitStart);

        Assert.StartsWith("Lua function Main not exists", error.Message);
        Assert.Contains("Lua function Main not exists", LogOf(LogType.Error));
        Assert.Null(Manager.Scenode.GetComponent<LuaLooper>());
    }

    [Fact]
    public void CallFunction_returns_all_results_or_null_and_logs_a_missing_function()
    {
        Manager.Lua!.DoString("""
            HallManager = {}
            function HallManager.Pair(a, b) return a + b, a .. "-" .. b end
            function HallManager.Nothing() end
            """);

        // Lua numbers come back as doubles, hence 5.0, while Lua's own concatenation writes whole
        // numbers without a fraction, hence "2-3".
        Assert.Equal([5.0, "2-3"], Util.CallMethod("HallManager", "Pair", 2, 3));
        // A function without results and a missing one both give null; only the log tells them
        // apart, and the list below has no entry for Nothing.
        Assert.Null(Util.CallMethod("HallManager", "Nothing"));
        Assert.Null(Manager.CallFunction("HallManager.NoSuchFunction"));
        Assert.Null(Util.CallMethod("NoModule", "Init"));
        Assert.Equal(["Lua function HallManager.NoSuchFunction not exists", "Lua function NoModule.Init not exists"], LogOf(LogType.Error));
    }

    [Fact]
    public void Calls_by_name_reach_functions_that_class_style_modules_inherit()
    {
        // HallManager has no OnResume or Describe of its own; both are found through __index in
        // BaseManager. A raw lookup in the table would report them as missing.
        WriteScript(HallFolder, "Main", """
            BaseManager = {}
            BaseManager.__index = BaseManager
            function BaseManager:Describe() return "resumed " .. self.name end
            function BaseManager.OnResume() return HallManager:Describe() end
            HallManager = setmetatable({ name = "hall" }, BaseManager)
            function Main() end
            """);
        Manager.InitStart();

        Assert.Equal(["resumed hall"], Util.CallMethod("HallManager", "OnResume"));
        // The repeated call guards against a lookup that works only the first time.
        Assert.Equal(["resumed hall"], Util.CallMethod("HallManager", "OnResume"));
        Assert.Empty(LogOf(LogType.Error));
    }

    [Fact]
    public void LuaGC_collects_the_Lua_heap()
    {
        var lua = Manager.Lua!;
        // Setting garbage to nil leaves about 200000 small tables unreachable but not yet freed.
        // The check asks for less than half the earlier size, which leaves room for what the state
        // keeps.
        lua.DoString("garbage = {} for i = 1, 200000 do garbage[i] = { i } end garbage = nil");
        double before = lua.MemoryKilobytes;
        Util.ClearMemory();
        Assert.True(lua.MemoryKilobytes < before / 2, $"{lua.MemoryKilobytes} KB after, {before} KB before");
    }

    [Fact]
    public void StopAllCoroutineByLua_ends_every_wait()
    {
        // The loop never ends by itself and wakes again after each zero wait, so a ticks value
        // that stands still later can only mean the coroutine was stopped.
        Manager.Lua!.DoString("""
            ticks = 0
            StartCoroutine(function() while true do WaitForSeconds(0) ticks = ticks + 1 end end)
            """);
        RunFrames(2);
        double ticks = (double)Global("ticks")!;
        Assert.True(ticks >= 1);

        Manager.StopAllCoroutineByLua();
        RunFrames(3);

        Assert.Equal(ticks, Global("ticks"));
    }

    [Fact]
    public void After_Close_the_shell_calls_skip_Lua_and_every_manager_call_fails()
    {
        WriteScript(HallFolder, "Main", CountingMain);
        Manager.InitStart();
        var lua = Manager.Lua!;

        Manager.Close();
        // Closing twice must pass without an exception.
        Manager.Close();
        RunFrames(1);

        Assert.True(lua.IsClosed);
        Assert.Null(Manager.Lua);
        Assert.Null(Manager.Scenode.GetComponent<LuaLooper>());
        // Close ends the state and removes the looper, but the manager component stays registered
        // with the facade.
        Assert.Same(Manager, AppFacade.Instance.GetManager<ZelmorLuaManager>(ManagerName.Lua));
        Assert.Null(Util.CallMethod("HallManager", "OnResume"));
        Util.ClearMemory();
        foreach (var call in new Action[] { () => Manager.CallFunction("HallManager.OnResume"), () => Manager.DoFile("Main"), Manager.InitStart, Manager.LuaGC, () => Manager.AddLuaSearchPath("x") })
            Assert.StartsWith("The Lua manager is closed", Assert.Throws<InvalidOperationException>(call).Message);
    }

    [Fact]
    public void A_second_manager_builds_no_second_state_and_says_where_the_state_is()
    {
        var lua = Manager.Lua!;
        var loader = Manager.Loader!;

        // Adding the component does not throw; the refusal is logged as an exception and the
        // component stays, without a state.
        var second = new Scenode("Elsewhere").AddComponent<ZelmorLuaManager>();

        Assert.Null(second.Lua);
        Assert.Contains(LogOf(LogType.Exception), l => l.Contains("already owns the Lua state") && l.Contains("GameManager"));
        Assert.StartsWith("This Lua manager has no Lua state", Assert.Throws<InvalidOperationException>(() => second.DoFile("Main")).Message);
        Assert.Same(loader, Vexal.Lua.LuaFileLoader.Current);
        // Destroying the second manager must not close the state of the first, which still has to
        // evaluate code below.
        EngineObject.DestroyImmediate(second);
        Assert.False(lua.IsClosed);
        Assert.Equal(2.0, lua.DoString("return 1 + 1")[0]);
    }

    [Fact]
    public void Destroying_the_manager_closes_its_Lua_state()
    {
        var lua = Manager.Lua!;
        // No script is running here, so the state closes at once and no frame is needed.
        EngineObject.DestroyImmediate(Manager);
        Assert.True(lua.IsClosed);
        Assert.Null(ZelmorLuaManager.Instance);
    }
}
