namespace Vexal.Lua.Tests;

/// <summary>A running engine with simulated 60 fps time, a fresh data folder and a Lua state.</summary>
public abstract class EngineFixture : IDisposable
{
    protected EngineFixture()
    {
        DataDir = Directory.CreateTempSubdirectory("vexal-lua-test-").FullName;
        Engine = new Engine(new EngineOptions
        {
            SimulatedFrameSeconds = 1 / 60.0,
            PersistentDataPath = Path.Combine(DataDir, "data"),
            ResourcesPath = Path.Combine(DataDir, "Resources"),
        });
        Lua = new LuaState();
        Lua.BindExposedClasses();
    }

    protected Engine Engine { get; }

    protected LuaState Lua { get; }

    protected string DataDir { get; }

    protected void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
            Engine.Frame();
    }

    public virtual void Dispose()
    {
        Lua.Dispose();
        Engine.Dispose();
        GC.SuppressFinalize(this);
        Directory.Delete(DataDir, recursive: true);
    }
}
