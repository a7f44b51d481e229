namespace Vexal.Tests.Prefs;

/// <summary>A data folder that outlives engines, so tests can restart the engine and read preferences back.</summary>
public abstract class PrefsEngineTest : IDisposable
{
    private readonly TempFolder _folder = new("vexal-prefs-");

    protected PrefsEngineTest() => Engine = Start();

    protected string DataDir => _folder.Path;

    protected Engine Engine { get; private set; }

    protected string PrefsFile => _folder.Combine("prefs.sqlite");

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
        _folder.Dispose();
    }
}
