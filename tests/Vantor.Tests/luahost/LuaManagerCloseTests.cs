/*
 * Checks that a script may end the manager it is running on. The manager drops its reference to
 * the state at once, but the state itself closes at the end of the frame, so the rest of the
 * script can still run. Each test writes a Main script before InitStart, because InitStart is what
 * runs it.
 */
using Vexal;

namespace Vantor.Tests.luahost;

/// <summary>A hall script that ends the Lua manager while it runs: the close waits for the end of the frame.</summary>
public sealed class LuaManagerCloseTests : LuaManagerTest
{
    // Each script ends the manager, then goes on running on the state and reports through the log.
    private const string CloseByCall = "Vantor.LuaHelper.GetZelmorLuaManager():Close()";
    private const string DestroyTheManagersObject = "Vexal.EngineObject.DestroyImmediate(Vexal.Scenode.Find('GameManager'))";
    private const string DestroyTheManager = "Vexal.EngineObject.DestroyImmediate(Vantor.LuaHelper.GetZelmorLuaManager())";

    /// <summary>
    /// Filling 20000 tables and forcing a collection puts the state to real use after the close.
    /// The nil from CallMethod shows that shell calls already skip Lua by then.
    /// </summary>
    private static string AfterwardsReport => """
        local garbage = {}
        for i = 1, 20000 do garbage[i] = { i } end
        collectgarbage()
        Vexal.Debug.Log("after the close: " .. tostring(Vantor.Util.CallMethod("HallManager", "OnResume")))
        """;

    [Theory]
    [InlineData(CloseByCall)]
    [InlineData(DestroyTheManagersObject)]
    [InlineData(DestroyTheManager)]
    public void Ending_the_manager_from_a_per_frame_script_closes_it_at_the_end_of_the_frame(string ending)
    {
        // The doubled dollar sign keeps single braces as plain Lua text and makes only double
        // braces insert C# values.
        WriteScript(HallFolder, "Main", $$"""
            function Main()
              UpdateBeat:Add(function()
                {{ending}}
                {{AfterwardsReport}}
              end)
            end
            """);
        Manager.InitStart();
        var lua = Manager.Lua!;

        RunFrames(2);

        Assert.True(lua.IsClosed);
        Assert.Null(Manager.Lua);
        Assert.Contains("after the close: nil", Log);
        Assert.Empty(LogOf(LogType.Exception));
    }

    [Fact]
    public void A_close_from_Main_stops_the_start_and_the_state_goes_at_the_end_of_the_frame()
    {
        WriteScript(HallFolder, "Main", $$"""
            function Main()
              {{CloseByCall}}
              {{AfterwardsReport}}
            end
            """);

        // The reference is taken before InitStart, because Main closes the manager and Manager.Lua
        // is null afterwards.
        var lua = Manager.Lua!;

        Manager.InitStart();

        Assert.Null(Manager.Lua);
        Assert.False(lua.IsClosed);
        // InitStart normally adds the looper after Main, so its absence shows that the start
        // stopped there.
        Assert.Null(Manager.Scenode.GetComponent<Vexal.Lua.LuaLooper>());
        Assert.Contains("after the close: nil", Log);
        RunFrames(1);
        Assert.True(lua.IsClosed);
        Assert.Empty(LogOf(LogType.Exception));
    }
}
