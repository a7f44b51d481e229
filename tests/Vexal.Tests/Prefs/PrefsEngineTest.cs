namespace Vexal.Tests.Prefs;

/// <summary>A data folder that outlives engines, so tests can restart the engine and read preferences back.</summary>
public abstract class PrefsEngineTest : IDisposable
{
    protected PrefsEngineTest()
    {
        DataDir = Directory.CreateTempSubdirectory("vexal-prefs-").FullName;
        Engine = Start();
    }

    protected string DataDir { get; }

    protected Engine Engine { get; private set; }

    protected string PrefsFile => Path.Combine(DataDir, "prefs.sqlite");

    protected Engine Start() => new(new EngineOptions { SimulatedFrameSeconds = 1 / 60.0, PersistentDataPath = DataDir });

    /// <summary>Disposes the running engine and starts a new one on the same data folder.</summary>
    protected void Restart()
    {
        Engine.Dispose();
        Engine = Start();
    }

    public void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
        Directory.Delete(DataDir, recursive: true);
    }
}
