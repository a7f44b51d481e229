namespace Vexal.Lua.Tests;

/// <summary>A running engine with simulated 60 fps time, a fresh data folder and a Lua state.</summary>
public abstract class EngineFixture : EngineTest
{
    protected EngineFixture()
        : base("vexal-lua-test-")
    {
        Lua = new LuaState();
        Lua.BindExposedClasses();
    }

    protected LuaState Lua { get; }

    public override void Dispose()
    {
        Lua.Dispose();
        base.Dispose();
    }
}
