/*
 * Follows the game manager's version check from the installed app version to its outcome: an app
 * update is offered, the hall update starts, or the data folder is wiped after an upgrade. The
 * constructor prepares the scene and an installed hall, and a helper feeds in the version through
 * the recording activity and runs the check to its end. The tests read the outcome from the log,
 * the message box, the preferences and the files. A last theory covers the parsing of the local
 * version file.
 */
using Vantor.Tests.loading;
using Vantor.Tests.platform;
using Vexal;

namespace Vantor.Tests.update;

public sealed class VersionCheckTests : LoadingTest
{
    /// <summary>
    /// The version code that follows this prefix in the log is left out, so that any value matches.
    /// </summary>
    private const string HallUpdateStarts = "OnUpdateRes resID 0 localResCode ";
    private readonly RecordingActivity _activity = new();
    private readonly ZelmorGameManager _game;

    public VersionCheckTests()
    {
        JavaPlayer.RegisterActivity(_activity);
        LoadScene(withMain: false);
        _game = AppFacade.Instance.AddManager<ZelmorGameManager>(ManagerName.Game);
        RunFrames(1);
        // An installed, current hall: the hall update is a sync that only logs its start.
        Directory.CreateDirectory(Util.DataPath + "lua");
        File.WriteAllText(Util.DataPath + "files.txt", "");
        File.WriteAllText(Util.DataPath + "ResVersion.txt", "1");
    }

    private void Check(int installed)
    {
        // The number before the "|" is what the check reads as the installed version: 13 gives
        // "13|x" and is logged as localVersionCode 13.
        _activity.VersionText = installed + "|x";
        var task = _game.StartTask(_game.CheckAppUpdate());
        RunUntil(() => task.IsFinished, "the check ends");
    }

    [Theory]
    [InlineData(12, 13, true, "http://127.0.0.1:1/app.apk", true)]
    [InlineData(12, 13, false, "http://127.0.0.1:1/app.apk", false)]
    [InlineData(12, 13, true, "", false)]
    [InlineData(13, 13, true, "http://127.0.0.1:1/app.apk", false)]
    [InlineData(14, 13, true, "http://127.0.0.1:1/app.apk", false)]
    public void A_newer_app_is_offered_only_with_an_address_an_update_request_and_a_higher_server_version(int installed, int server, bool appUpdate, string url, bool offered)
    {
        AppConst.ServerVersionCode = server;
        AppConst.NeedUpdate = appUpdate;
        AppConst.ApkDownloadUrl = url;

        Check(installed);

        Assert.Contains($"版本 localVersionCode {installed} ServerVersionCode {server}", Log);
        Assert.Equal(offered, Loading.SystemBoxUI!.ActiveSelf);
        // Offer and hall update exclude each other: while the box is shown, the hall sync must not
        // have begun.
        Assert.Equal(!offered, Log.Any(l => l.StartsWith(HallUpdateStarts)));
    }

    [Fact]
    public void After_an_app_upgrade_the_data_folder_is_wiped_once()
    {
        AppConst.IsNewVersionClearRes = true;
        // The stored 12 differs from the installed 13, which sets off the wipe. The check then
        // stores 13, so the second check compares 13 with 13 and keeps the files.
        PlayerPrefs.SetInt("HallResVersion", 12);
        File.WriteAllText(Util.DataPath + "ResVersion.txt", "4");

        Check(13);

        Assert.Contains("新版本清空资源 resVerCode 12 localVersionCode 13", Log);
        Assert.Contains("新版本清空所有资源", Log);
        Assert.False(File.Exists(Util.DataPath + "ResVersion.txt"));
        Assert.Equal(13, PlayerPrefs.GetInt("HallResVersion"));

        // The wipe message of the first check would otherwise still be in the log and fail the
        // assertion at the end.
        ClearLog();
        Directory.CreateDirectory(Util.DataPath);
        File.WriteAllText(Util.DataPath + "ResVersion.txt", "4");
        Check(13);
        Assert.DoesNotContain("新版本清空所有资源", Log);
        Assert.True(File.Exists(Util.DataPath + "ResVersion.txt"));
    }

    /// <summary>
    /// Blanks and line ends around the number are accepted. Unreadable text and a missing file both
    /// give -1, but only the unreadable text logs an error.
    /// </summary>
    [Theory]
    [InlineData("7\n", 7, false)]
    [InlineData("  9 ", 9, false)]
    [InlineData("seven", -1, true)]
    [InlineData(null, -1, false)]
    public void The_local_version_file_reads_as_its_integer_or_minus_one(string? text, int expected, bool errorLogged)
    {
        // The constructor has written a version file, which must go for the null case to mean "no
        // file".
        File.Delete(Util.DataPath + "ResVersion.txt");
        if (text is not null)
            File.WriteAllText(Util.DataPath + "ResVersion.txt", text);

        Assert.Equal(expected, _game.GetLoaclResVersionCode(0));
        Assert.Equal(errorLogged, Log.Any(l => l.StartsWith("获取游戏资源版本异常 ")));
    }
}
