/*
 * Runs the whole start of the hall against a local content server and treats a line logged by the
 * hall's own script as proof that it started. The constructor publishes a configuration that
 * announces resource version 2. Each test then arranges three places: the server's tree, the zip
 * shipped with the app and the data folder of an earlier installation. LoadScene comes after that,
 * because the start reads all three. Tests end by comparing the data folder with the server's file
 * list, or by using the retry box when the start fails.
 */
using Vantor.Tests.loading;
using Vantor.Tests.platform;
using Vantor.TestSupport;
using Vexal;
using Vexal.UI;

namespace Vantor.Tests.update;

/// <summary>Start-up from the loading scene: discovery, version check, the hall's zip and sync, then "LuaStart"."Init".</summary>
public sealed class HallUpdatePathTests : LoadingTest
{
    /// <summary>
    /// Logged by LuaStart.Init, the last step of the start, so waiting for it covers all the steps
    /// before.
    /// </summary>
    private const string InitLine = "LuaStart.Init ran";
    private readonly ContentServer _server;
    private readonly string _content;

    public HallUpdatePathTests()
    {
        WriteResource("ThemeList", "ThemeA");
        WriteResource("CurTheme", "ThemeA");
        JavaPlayer.RegisterActivity(new RecordingActivity { VersionText = "13|1.3.0" });
        _content = Path.Combine(Root, "content");
        _server = new ContentServer(_content);
        WriteServerList(_server.BaseUrl);
        // Takes a valid configuration and changes two values: the update server becomes the local
        // one, and version 42 becomes 2. Halls built with version 2 are therefore current and
        // those with 1 are behind.
        var config = RemoteConfigs.Valid.Replace(RemoteConfigs.UpdateServer, _server.BaseUrl).Replace("\"resourceVersion\": 42", "\"resourceVersion\": 2");
        WriteFile(Path.Combine("content", "config", "domain"), System.Text.Encoding.UTF8.GetBytes(config));
    }

    private string HallTree(string name) => Path.Combine(Root, name);

    private const string WorkingMain = "function Main() end";
    private const string WorkingLuaStart = $"LuaStart = {{}}\nfunction LuaStart.Init() Vexal.Debug.Log(\"{InitLine}\") end\n";

    /// <summary>A tiny hall: "Main" and "Logic/LuaStart" whose Init logs <see cref="InitLine"/> (unless given others), plus a data file.</summary>
    private string BuildHall(string name, int version, string dataText, string main = WorkingMain, string luaStart = WorkingLuaStart)
    {
        var tree = HallTree(name);
        WriteFile(Path.Combine(name, "lua", "lua64", "Main.lua"), System.Text.Encoding.UTF8.GetBytes(main));
        WriteFile(Path.Combine(name, "lua", "lua64", "Logic", "LuaStart.lua"), System.Text.Encoding.UTF8.GetBytes(luaStart));
        WriteFile(Path.Combine(name, "data", "info.txt"), System.Text.Encoding.UTF8.GetBytes(dataText));
        var files = new[] { "lua/lua64/Main.lua", "lua/lua64/Logic/LuaStart.lua", "data/info.txt" };
        // One path|MD5|length line per file, computed from the files on disk, so they must be
        // written first. ResVersion.txt is written afterwards and is not listed.
        File.WriteAllText(Path.Combine(tree, "files.txt"), string.Concat(files.Select(f => f + "|" + Md5Of(Path.Combine(tree, f)) + "|" + new FileInfo(Path.Combine(tree, f)).Length + "\n")));
        File.WriteAllText(Path.Combine(tree, "ResVersion.txt"), version.ToString());
        return tree;
    }

    private static string Md5Of(string file) => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(File.ReadAllBytes(file)));

    /// <summary>
    /// Offers a hall both ways a client can fetch it, as single files and as Zips/res.zip. The
    /// entries have no prefix, so they unpack straight into the data folder.
    /// </summary>
    private void PublishHall(string tree)
    {
        var target = Path.Combine(_content, "Android", "ThemeA");
        CopyTree(tree, target);
        ZipFixture.ZipTree(Path.Combine(target, "Zips", "res.zip"), tree, entryPrefix: "");
    }

    /// <summary>
    /// Compares each file in the server's list with the local copy by MD5. The version is fixed at
    /// 2, so this fits only tests that publish a version 2 hall.
    /// </summary>
    private void AssertDataMatchesServer()
    {
        var server = Path.Combine(_content, "Android", "ThemeA");
        foreach (var line in File.ReadAllLines(Path.Combine(server, "files.txt")))
            Assert.Equal(line.Split('|')[1], Md5Of(Util.DataPath + line.Split('|')[0]));
        Assert.Equal("2", File.ReadAllText(Util.DataPath + "ResVersion.txt"));
    }

    [Fact]
    public void A_shipped_zip_one_version_behind_is_unpacked_then_only_the_changed_file_is_fetched_and_the_hall_starts()
    {
        PublishHall(BuildHall("v2", 2, "new data"));
        // Both halls have the same scripts and differ only in data/info.txt, which is why the sync
        // may fetch that file alone.
        ZipFixture.ZipTree(Path.Combine(StreamingDir, "Zips", "res.zip"), BuildHall("v1", 1, "old data"), entryPrefix: "");
        LoadScene();

        RunUntil(() => Logged(InitLine), "the hall's LuaStart.Init runs", 30);

        // Configuration requests are left out, since only the hall's own files matter here.
        var fetched = _server.Paths.Where(p => !p.StartsWith("/config/")).ToArray();
        Assert.Equal(["/Android/ThemeA/files.txt", "/Android/ThemeA/files.txt.md5", "/Android/ThemeA/data/info.txt"], fetched);
        AssertDataMatchesServer();
        Assert.False(File.Exists(Util.DataPath + "res.zip"));
        Assert.True(ZelmorGameManager.initialize);
        Assert.Contains("资源初始化结束", Log);
    }

    [Fact]
    public void Without_a_shipped_zip_and_without_the_server_the_box_asks_and_its_OK_downloads_the_zip_once_the_server_is_back()
    {
        PublishHall(BuildHall("v2", 2, "data"));
        LoadScene();
        RunUntil(() => _server.Paths.Any(p => p.StartsWith("/config/")), "the configuration is read");
        // Switched only after the configuration has been read, so the failure hits the zip
        // download and not the discovery before it.
        _server.Failing = true;

        RunUntil(() => Loading.SystemBoxUI!.ActiveSelf, "the retry box shows");
        Assert.Contains(LogOf(LogType.Error), l => l == "找不到资源ZIP,开始下载");
        Assert.Contains(LogOf(LogType.Error), l => l.StartsWith("下载资源文件出错! Error ") && l.EndsWith(" url " + _server.BaseUrl + "/Android/ThemeA/Zips/res.zip?v=2"));
        var expected = ZelmorLanguageManager.Instance!.GetLanguageByKey("FistDownloadHallFail");
        var shown = Child(Loading.SystemBoxUI, "Label_System").GetComponent<UILabel>()!.Text;
        Assert.NotEmpty(expected);
        // The label may show the text as it was looked up or as converted by UIPersianUtils, so
        // both forms pass.
        Assert.True(shown == expected || shown == UIPersianUtils.ToALBPersianWithMeta(expected), shown);

        _server.Failing = false;
        var ok = Child(Loading.SystemBoxUI, "Grid/Button_OK");
        ok.GetComponent<UIEventListener>()!.onClick!(ok);
        RunUntil(() => Logged(InitLine), "the hall starts after the retry", 30);

        // The server records failed requests too: one refused download and one from the OK button.
        Assert.Equal(2, _server.Paths.Count(p => p == "/Android/ThemeA/Zips/res.zip"));
        AssertDataMatchesServer();
    }

    /// <summary>
    /// Two ways to damage an installed file: it is gone, or it is shorter than its entry in
    /// files.txt.
    /// </summary>
    public enum Damage { Missing, Truncated }

    [Theory]
    [InlineData(Damage.Missing)]
    [InlineData(Damage.Truncated)]
    public void An_installed_current_hall_with_a_damaged_file_is_synced_before_it_starts(Damage damage)
    {
        var tree = BuildHall("v2", 2, "the current data");
        PublishHall(tree);
        // The data folder gets a full version 2 hall, so the version numbers agree and only a
        // check of the files themselves can reveal the damage.
        CopyTree(tree, Util.DataPath);
        var info = Util.DataPath + "data/info.txt";
        if (damage == Damage.Missing)
            File.Delete(info);
        else
            File.WriteAllText(info, "the cur");
        LoadScene();

        RunUntil(() => Logged(InitLine), "the hall's LuaStart.Init runs", 30);

        Assert.Contains("/Android/ThemeA/data/info.txt", _server.Paths);
        AssertDataMatchesServer();
        Assert.Contains(LogOf(LogType.Warning), l => l.Contains("data/info.txt"));
    }

    [Fact]
    public void A_shipped_zip_of_the_current_version_that_lacks_a_listed_file_is_completed_by_the_sync()
    {
        // The shipped zip has the current version and a files.txt that still names data/info.txt,
        // but not the file. Matching versions must not be enough to skip the sync.
        var tree = BuildHall("v2", 2, "the current data");
        PublishHall(tree);
        var shipped = HallTree("shipped");
        CopyTree(tree, shipped);
        File.Delete(Path.Combine(shipped, "data", "info.txt"));
        ZipFixture.ZipTree(Path.Combine(StreamingDir, "Zips", "res.zip"), shipped, entryPrefix: "");
        LoadScene();

        RunUntil(() => Logged(InitLine), "the hall's LuaStart.Init runs", 30);

        AssertDataMatchesServer();
    }

    [Fact]
    public void A_file_left_where_the_script_folder_goes_is_replaced_and_the_hall_starts()
    {
        PublishHall(BuildHall("v2", 2, "new data"));
        ZipFixture.ZipTree(Path.Combine(StreamingDir, "Zips", "res.zip"), BuildHall("v1", 1, "old data"), entryPrefix: "");
        Directory.CreateDirectory(Util.DataPath);
        // A plain file now occupies the name of the folder that unpacking has to create.
        File.WriteAllText(Util.DataPath + "lua", "left by an earlier state");
        LoadScene();

        RunUntil(() => Logged(InitLine), "the hall's LuaStart.Init runs", 30);

        AssertDataMatchesServer();
        Assert.DoesNotContain(Log, l => l.Contains("解压出错"));
    }

    /// <summary>
    /// Copies files with their relative paths and overwrites existing ones. Files that exist only
    /// in the target stay, and empty folders are not copied.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    [Theory]
    [InlineData(WorkingMain, "LuaStart = {}\nfunction LuaStart.Init()\n  error('hall init boom')\nend\n", "Logic/LuaStart:3: hall init boom (file {data}lua/lua64/Logic/LuaStart.lua, line 3)")]
    [InlineData(WorkingMain, "LuaStart = {\nfunction LuaStart.Init() end\n", "Logic/LuaStart:2:")]
    [InlineData("-- the entry script forgot its function\n", WorkingLuaStart, "Lua function Main not exists")]
    public void A_hall_whose_scripts_fail_to_start_logs_the_cause_and_shows_a_box_whose_Quit_quits(string main, string luaStart, string cause)
    {
        ShipBrokenHall(main, luaStart);
        ZelmorGameManager.initialize = false;            // a flag of the process, set by the starts of other tests
        LoadScene();

        RunUntil(() => Loading.SystemBoxUI!.ActiveSelf, "the box shows", 30);

        var failure = Assert.Single(LogOf(LogType.Error), l => l.StartsWith("大厅脚本启动失败", StringComparison.Ordinal));
        Assert.Contains(cause.Replace("{data}", Util.DataPath), failure);
        Assert.False(ZelmorGameManager.initialize);
        Assert.True(Loading.LoadingGroup!.ActiveSelf, "the loading screen stays behind the box");
        var language = ZelmorLanguageManager.Instance!;
        // Message and button texts are compared in their converted form, in the order message,
        // retry, quit.
        Assert.Equal(
            new[] { "HallStartFail", "ButtonRetry", "ButtonQuit" }.Select(language.GetLanguageByKey).Select(UIPersianUtils.ToALBPersianWithMeta),
            new[] { "Label_System", "Grid/Button_OK/Label", "Grid/Button_Cancel/Label" }.Select(path => Child(Loading.SystemBoxUI, path).GetComponent<UILabel>()!.Text));

        var quit = Child(Loading.SystemBoxUI, "Grid/Button_Cancel");
        quit.GetComponent<UIEventListener>()!.onClick!(quit);
        Engine.Frame();
        Assert.True(Engine.HasQuit, "Quit quits the app");
    }

    [Fact]
    public void Retry_starts_the_hall_again_in_a_fresh_Lua_state_without_what_the_failed_start_left()
    {
        ZelmorGameManager.initialize = false;
        ShipBrokenHall(WorkingMain, "LuaStart = {}\nfunction LuaStart.Init()\n  leftover = Vexal.Scenode('Left by the failed start')\n  error('hall init boom')\nend\n");
        LoadScene();
        RunUntil(() => Loading.SystemBoxUI!.ActiveSelf, "the box shows", 30);
        // The failed script made this node before its error, so the node shows later whether the
        // retry cleaned up.
        Assert.NotNull(Scenode.Find("Left by the failed start"));
        File.WriteAllText(Util.DataPath + "lua/lua64/Logic/LuaStart.lua", WorkingLuaStart.Replace(")\" end", ") assert(leftover == nil, 'a fresh state') end"));

        var retry = Child(Loading.SystemBoxUI, "Grid/Button_OK");
        retry.GetComponent<UIEventListener>()!.onClick!(retry);

        RunUntil(() => Logged(InitLine), "the hall's LuaStart.Init runs again", 30);
        Assert.True(ZelmorGameManager.initialize);
        // Cleared again because the flag outlasts this test in the process.
        ZelmorGameManager.initialize = false;
        Assert.Null(Scenode.Find("Left by the failed start"));
        Assert.False(Loading.SystemBoxUI!.ActiveSelf);
        // Still one failure in the log, so the second start added none.
        Assert.Single(LogOf(LogType.Error), l => l.StartsWith("大厅脚本启动失败", StringComparison.Ordinal));
    }

    /// <summary>
    /// Server and shipped zip both have version 2, and the broken hall's list matches its own
    /// files. Nothing calls for a sync, so the broken scripts stay in place and are the ones that
    /// run.
    /// </summary>
    private void ShipBrokenHall(string main, string luaStart)
    {
        PublishHall(BuildHall("v2", 2, "data"));
        ZipFixture.ZipTree(Path.Combine(StreamingDir, "Zips", "res.zip"), BuildHall("broken", 2, "data", main, luaStart), entryPrefix: "");
    }

    public override void Dispose()
    {
        // The server is stopped before the base class cleans up.
        _server.Dispose();
        base.Dispose();
    }
}
