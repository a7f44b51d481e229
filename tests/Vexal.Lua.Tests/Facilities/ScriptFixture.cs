namespace Vexal.Lua.Tests.Facilities;

/// <summary>An engine with every exposed class bound and the wait bridge, for scripts that use the engine's facilities.</summary>
public abstract class ScriptFixture : EngineFixture
{
    protected ScriptFixture()
    {
        var host = new Scenode("LuaHost");
        WaitBridge.Register(Lua, host.AddComponent<LuaCoroutineHost>());
    }

    protected LuaTable Table(string global) => (LuaTable)Lua.GetGlobal(global)!;

    /// <summary>Runs frames until the script sets <paramref name="global"/> (work finishing on other threads posts back between frames).</summary>
    protected LuaTable RunUntilSet(string global, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (Lua.GetGlobal(global) is null)
        {
            Assert.True(DateTime.UtcNow < deadline, $"the script did not set '{global}' in {seconds} s");
            Engine.Frame();
            Thread.Sleep(2);
        }
        return Table(global);
    }
}
