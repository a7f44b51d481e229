using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Vantor.Tests.platform;
using Vexal;

namespace Vantor.Tests.update;

/// <summary>
/// The game manager on "GameManager" (with the Lua, resource and worker managers) against a static
/// content server on loopback over a folder of the test; every resource notification is recorded.
/// </summary>
public abstract class UpdateTest : ShellTest
{
    private static readonly string[] ResourceNotifications =
    [
        NotiConst.RES_DOWNLOAD_BEGIN, NotiConst.RES_DOWNLOAD_FAIL, NotiConst.RES_DOWNLOAD_COMPLETE, NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE,
        NotiConst.RES_UPDATE_BEGIN, NotiConst.RES_UPDATE_ING, NotiConst.RES_UPDATE_FAIL, NotiConst.RES_UPDATE_COMPLETE,
    ];

    private readonly List<(string Name, object?[] Args)> _posted = [];

    protected UpdateTest()
    {
        WriteResource("ThemeList", "ThemeA");
        WriteResource("CurTheme", "ThemeA");
        JavaPlayer.RegisterActivity(Activity);
        ContentRoot = Path.Combine(Root, "content");
        Directory.CreateDirectory(ContentRoot);
        Server = new ContentServer(ContentRoot);
        AppConst.UpdateURL = Server.BaseUrl;
        _ = new Scenode("GameManager");
        var facade = AppFacade.Instance;
        Lua = facade.AddManager<ZelmorLuaManager>(ManagerName.Lua);
        facade.AddManager<ZelmorResourceManager>(ManagerName.Resource);
        Game = facade.AddManager<ZelmorGameManager>(ManagerName.Game);
        facade.AddManager<ZelmorThreadManager>(ManagerName.Thread);
        foreach (var name in ResourceNotifications)
            NotifacitionCenter.getInstance().registerObserver(name, args => _posted.Add((name, args?.ToArray() ?? [])));
        RunFrames(1);
    }

    protected RecordingActivity Activity { get; } = new();

    protected ContentServer Server { get; }

    protected ZelmorGameManager Game { get; }

    protected ZelmorLuaManager Lua { get; }

    protected string ContentRoot { get; }

    /// <summary>The app's data folder (<see cref="Util.DataPath"/>, with its trailing "/").</summary>
    protected string AppDataDir => Util.DataPath;

    protected string HallServerDir => Path.Combine(ContentRoot, "Android", "ThemeA");

    protected static string GameFolder(int id) => "Game_" + id;

    protected string GameServerDir(int id) => Path.Combine(ContentRoot, "Android", GameFolder(id));

    /// <summary>Notifications posted so far, as "NAME id [further arguments]".</summary>
    protected IReadOnlyList<string> Posted => _posted.Select(p => string.Join(" ", p.Args.Where(a => a is not WebRequest).Prepend(p.Name))).ToList();

    protected static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>Writes the files and their "files.txt" (path|md5|size) into <paramref name="folder"/>; returns the manifest text.</summary>
    protected static string Publish(string folder, params (string Path, string Text)[] files)
    {
        var manifest = new StringBuilder();
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
            manifest.Append(path).Append('|').Append(Md5(text)).Append('|').Append(Encoding.UTF8.GetByteCount(text)).Append('\n');
        }
        File.WriteAllText(Path.Combine(folder, "files.txt"), manifest.ToString());
        return manifest.ToString();
    }

    /// <summary>Writes a file below the data folder.</summary>
    protected void WriteLocal(string path, string text)
    {
        var full = AppDataDir + path;
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    protected string? ReadLocal(string path) => File.Exists(AppDataDir + path) ? File.ReadAllText(AppDataDir + path) : null;

    /// <summary>Temporary and partial files left below the data folder.</summary>
    protected string[] Leftovers() =>
        Directory.Exists(AppDataDir)
            ? Directory.GetFiles(AppDataDir, "*", SearchOption.AllDirectories).Where(f => f.EndsWith(".vantor-tmp") || f.EndsWith(".download")).ToArray()
            : [];

    /// <summary>Runs the routine on the game manager until it ends (real replies arrive meanwhile).</summary>
    protected void Run(IEnumerator routine, string what)
    {
        var task = Game.StartTask(routine);
        RunUntil(() => task.IsFinished, what);
    }

    protected override string WhatHappened => $"Posted: {string.Join(", ", Posted)}\n" + base.WhatHappened;

    public override void Dispose()
    {
        Server.Dispose();
        base.Dispose();
    }
}
