using Vexal;

namespace Vantor.Tests;

/// <summary>
/// A running engine (simulated 60 fps) with its own data, streaming-assets and packaged-resources
/// folders, the test deployment key, and the log collected. Leaves the process-wide shell state clean.
/// </summary>
public abstract class ShellTest : IDisposable
{
    public const string WavCode = "Vx!qT#zr.Lm&Wp?Ke%";

    private readonly List<(LogType Type, string Message)> _log = [];

    protected ShellTest()
    {
        Root = Directory.CreateTempSubdirectory("vantor-test-").FullName;
        Application.LogMessageReceivedThreaded += OnLog;
        Engine = new Engine(new EngineOptions
        {
            ProductName = "Vantor",
            SimulatedFrameSeconds = 1 / 60.0,
            PersistentDataPath = Path.Combine(Root, "data"),
            StreamingAssetsPath = Path.Combine(Root, "streaming"),
            ResourcesPath = Path.Combine(Root, "resources"),
        });
        DeploymentSettings.Use(new DeploymentSettings { WavCode = WavCode });
        ResetAppConst();
    }

    /// <summary>The process-start values of the fields that discovery, start-up and scripts write.</summary>
    private static void ResetAppConst()
    {
        AppConst.UpdateURL = AppConst.ServiceURL = AppConst.HTTP_URL = AppConst.HTTPWebServerURL = AppConst.ApkDownloadUrl = "";
        AppConst.ServerVersionCode = 0;
        AppConst.NeedUpdate = false;
        AppConst.HallResVersionCode = 1;
        AppConst.IsNewVersionClearRes = false;
        AppConst.ScreenWidth = AppConst.ScreenHeight = 0;
        AppConst.Platform = 1;
        AppConst.PlatformIntPtrSize = 64;
    }

    protected Engine Engine { get; }

    protected string Root { get; }

    protected string ResourcesDir => Path.Combine(Root, "resources");

    protected IReadOnlyList<string> Log
    {
        get
        {
            lock (_log)
                return _log.Select(e => e.Message).ToList();
        }
    }

    protected IReadOnlyList<string> LogOf(LogType type)
    {
        lock (_log)
            return _log.Where(e => e.Type == type).Select(e => e.Message).ToList();
    }

    protected void ClearLog()
    {
        lock (_log)
            _log.Clear();
    }

    protected void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
            Engine.Frame();
    }

    /// <summary>Writes a packaged text resource (Resources/<paramref name="name"/>.txt).</summary>
    protected void WriteResource(string name, string text)
    {
        var path = Path.Combine(ResourcesDir, name + ".txt");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Writes a file below the root and returns its full path.</summary>
    protected string WriteFile(string relativePath, byte[] content)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
        return path;
    }

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        lock (_log)
            _log.Add((type, condition));
    }

    public virtual void Dispose()
    {
        NotifacitionCenter.getInstance().removeAllObservers();
        Engine.Dispose();
        Application.LogMessageReceivedThreaded -= OnLog;
        DeploymentSettings.Use(null);
        GC.SuppressFinalize(this);
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
