using Vexal;

namespace Vantor.Update.Bench;

/// <summary>
/// The shell's game manager on a real engine, syncing a game package from a content server: each
/// <see cref="Sync"/> runs OnUpdateRes to its end, stepping frames unpaced or at a frame rate.
/// The log still formats every line but does not reach the console.
/// </summary>
internal sealed class InProcessSync : IDisposable
{
    private readonly Engine _engine;
    private readonly ZelmorGameManager _game;
    private readonly int? _framesPerSecond;
    private readonly TextWriter _out = Console.Out;
    private readonly TextWriter _error = Console.Error;

    public InProcessSync(string dataFolder, string contentServer, int? framesPerSecond)
    {
        _framesPerSecond = framesPerSecond;
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
        _engine = new Engine(new EngineOptions { ProductName = "Vantor", PersistentDataPath = dataFolder });
        // The bench ships no packaged resources: the sync needs only the default time-outs.
        DeploymentSettings.Use(new DeploymentSettings());
        AppConst.UpdateURL = contentServer;
        _ = new Scenode("GameManager");
        _game = AppFacade.Instance.AddManager<ZelmorGameManager>(ManagerName.Game);
        _engine.Frame();
    }

    public string PackageFolder(int id) => _game.GetResLocalUrl(id);

    /// <summary>Brings game <paramref name="id"/> to version <paramref name="version"/>.</summary>
    /// <exception cref="InvalidOperationException">The sync ended without the version saved.</exception>
    public void Sync(int id, int version)
    {
        _game.AddVexalGameList(id.ToString(System.Globalization.CultureInfo.InvariantCulture), version);
        var task = _game.StartTask(_game.OnUpdateRes(id));
        var frame = TimeSpan.FromSeconds(1.0 / (_framesPerSecond ?? 1));
        var next = DateTime.UtcNow;
        while (!task.IsFinished)
        {
            _engine.Frame();
            if (_framesPerSecond is null)
                continue;
            next += frame;
            if (next > DateTime.UtcNow)
                Thread.Sleep(next - DateTime.UtcNow);
        }
        if (_game.GetLoaclResVersionCode(id) != version)
            throw new InvalidOperationException($"the sync of game {id} ended without saving version {version}; the shell's log says why (run without the benchmark's console redirection).");
    }

    /// <summary>Deletes the installed package, so the next sync fetches every file again.</summary>
    public void Forget(int id) => Directory.Delete(_game.GetResLocalUrl(id), recursive: true);

    public void Dispose()
    {
        _engine.Dispose();
        Console.SetOut(_out);
        Console.SetError(_error);
    }
}
