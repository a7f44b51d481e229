using System.Text;
using Vantor.Pack;
using Vantor.TestSupport;

namespace Vantor.Desktop.Tests.UpdateEndToEnd;

/// <summary>
/// One start-up of the app against a content tree packed in a temporary folder and served by nginx on
/// loopback (the remote configuration from the same tree). The test hall's "LuaStart.Init" logs
/// <see cref="HallStartedLine"/> and quits the app, so a run that reaches the hall ends by itself.
/// </summary>
internal sealed class HallScenario : IDisposable
{
    public const string HallStartedLine = "test hall: LuaStart.Init ran";

    /// <summary>Seconds after which a run that never reaches the hall quits in order.</summary>
    public const int QuitAfterSeconds = 60;

    private static readonly string ScrambleKey = DeploymentSettings.Parse(
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Deployment.json")), "the app's Deployment.json").WavCode;

    private readonly TempFolder _folder = new("vantor-update-e2e-");

    public HallScenario()
    {
        ContentRoot = Path.Combine(Dir, "server");
        Directory.CreateDirectory(ContentRoot);
        Packer = new ContentPacker(ScrambleKey);
    }

    public string Dir => _folder.Path;

    /// <summary>The served content root.</summary>
    public string ContentRoot { get; }

    public ContentPacker Packer { get; }

    /// <summary>The app's shipped content (--content).</summary>
    public string ShippedDir => Path.Combine(Dir, "shipped");

    public string DataDir => Path.Combine(Dir, "data");

    /// <summary>The installed hall: the data folder's "vantor/".</summary>
    public string HallDir => Path.Combine(DataDir, "vantor");

    public string LogFile => Path.Combine(Dir, "run.log");

    /// <summary>"LuaStart.Init" of the test hall: logs <see cref="HallStartedLine"/> and quits.</summary>
    public const string LogAndQuit = $$"""
        Vexal.Debug.Log("{{HallStartedLine}}")
        Vexal.Application.Quit()
        """;

    /// <summary>The test hall's sources: the entry script, "LuaStart" whose Init runs <paramref name="init"/>, and <paramref name="files"/> below "files/".</summary>
    public static Dictionary<string, byte[]> HallSources(IReadOnlyDictionary<string, string> files, string init = LogAndQuit)
    {
        var sources = new Dictionary<string, byte[]>
        {
            ["lua/Main.lua"] = Encoding.UTF8.GetBytes("function Main()\nend\n"),
            ["lua/Logic/LuaStart.lua"] = Encoding.UTF8.GetBytes("LuaStart = {}\nfunction LuaStart.Init()\n" + init + "\nend\n"),
        };
        foreach (var (path, text) in files)
            sources["files/" + path] = Encoding.UTF8.GetBytes(text);
        return sources;
    }

    /// <summary>Packs the hall into the served tree and writes the remote configuration announcing its version, with <paramref name="updateServer"/> as the content server.</summary>
    public PackResult PublishHall(int version, IReadOnlyDictionary<string, string> files, string updateServer, string init = LogAndQuit)
    {
        var result = Packer.Hall(ContentRoot, version, HallSources(files, init));
        ContentPacker.Config(ContentRoot, updateServer, version);
        return result;
    }

    /// <summary>Writes the shipped content: the server list naming <paramref name="configServer"/>, the loading background, and a hall zip when given.</summary>
    public void Ship(string configServer, string? hallZip)
    {
        Directory.CreateDirectory(Path.Combine(ShippedDir, "Config"));
        Directory.CreateDirectory(Path.Combine(ShippedDir, "Res"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "Res", "LoadingBG.png"), Path.Combine(ShippedDir, "Res", "LoadingBG.png"), overwrite: true);
        File.WriteAllText(Path.Combine(ShippedDir, "Config", "config.xml"), $"<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<Config><Url url=\"{configServer}\" /></Config>\n");
        if (hallZip is not null)
        {
            Directory.CreateDirectory(Path.Combine(ShippedDir, "Zips"));
            File.Copy(hallZip, Path.Combine(ShippedDir, "Zips", "res.zip"), overwrite: true);
        }
    }

    /// <summary>Packs a hall version into a folder of its own (not served) and returns what was packed, for a shipped zip.</summary>
    public PackResult PackUnserved(int version, IReadOnlyDictionary<string, string> files) =>
        Packer.Hall(Path.Combine(Dir, "unserved-" + version), version, HallSources(files));

    public AppProcess Start(bool headless, int quitAfterSeconds = QuitAfterSeconds) =>
        AppProcess.Start([.. headless ? ["--headless"] : Array.Empty<string>(), .. Arguments(quitAfterSeconds)]);

    /// <summary>Runs the app headless until it quits (by itself, or in order after <paramref name="quitAfterSeconds"/>); returns its output.</summary>
    public string RunHeadless(int quitAfterSeconds = QuitAfterSeconds)
    {
        using var app = Start(headless: true, quitAfterSeconds);
        int exit = app.WaitForExit(TimeSpan.FromSeconds(quitAfterSeconds + 30));
        Assert.True(exit == 0, $"vantor exited with {exit}:\n{app.Output}");
        return app.Output;
    }

    public string[] Arguments(int quitAfterSeconds = QuitAfterSeconds) =>
        ["--quit-after", quitAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--content", ShippedDir, "--data-dir", DataDir, "--log-file", LogFile];

    public string? ReadInstalled(string path) => File.Exists(Path.Combine(HallDir, path)) ? File.ReadAllText(Path.Combine(HallDir, path)) : null;

    public void Dispose() => _folder.Dispose();
}
