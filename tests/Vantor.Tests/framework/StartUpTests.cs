/*
 * Runs the real start-up from a scene loaded from disk and checks what each frame leaves behind.
 * The Vantor.Main component starts the process, and the managers are added to the object named
 * GameManager. The first frame creates the managers and applies the platform settings, and the
 * second lets the game manager subscribe to the hall notifications. Resources and settings have to
 * be in place before the scene is loaded and stepped.
 */
using Vexal;

namespace Vantor.Tests.framework;

public sealed class StartUpTests : ShellTest
{
    /// <summary>
    /// Entry carries the component that begins start-up, while GameManager is deliberately empty so
    /// that the components found on it later were put there by start-up.
    /// </summary>
    private const string StartScene = """
        {
          "name": "Start",
          "children": [
            { "name": "Entry", "components": [ { "type": "Vantor.Main" } ] },
            { "name": "GameManager" }
          ]
        }
        """;

    /// <summary>
    /// Writes the scene file under the resources folder first, then loads it by its resource path,
    /// which has no extension.
    /// </summary>
    private void LoadStartScene()
    {
        var path = Path.Combine(ResourcesDir, "Scenes", "Start.frabel");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, StartScene);
        Engine.Scenes.Load("Start", Resources.Load<Scenode>("Scenes/Start")!);
    }

    [Fact]
    public void The_first_frame_creates_the_managers_in_order_and_applies_the_platform_settings()
    {
        // The spaces and line break around 205 must be dropped: the log line checked below has the
        // bare number.
        WriteResource("ChannelConfig", " 205 \n");
        DeploymentSettings.Use(new DeploymentSettings { WavCode = WavCode, TargetFrameRate = 45 });
        // Set to a wrong value on purpose, so the 64 read below can only have been written by
        // start-up.
        AppConst.PlatformIntPtrSize = 32;
        LoadStartScene();
        Assert.Empty(LogOf(LogType.Exception));

        RunFrames(1);

        var host = Scenode.Find("GameManager")!;
        // Components are listed in the order they were added, so this fixes the creation order as
        // well as the set.
        Assert.Equal(
            [typeof(ZelmorLuaManager), typeof(ZelmorPanelManager), typeof(ZelmorResourceManager), typeof(ZelmorGameManager), typeof(ZelmorThreadManager)],
            host.GetComponents<Manager>().Select(m => m.GetType()));
        var facade = AppFacade.Instance;
        Assert.Same(host.GetComponent<ZelmorLuaManager>(), facade.GetManager<ZelmorLuaManager>(ManagerName.Lua));
        Assert.Same(host.GetComponent<ZelmorGameManager>(), facade.GetManager<ZelmorGameManager>(ManagerName.Game));
        Assert.Same(host.GetComponent<ZelmorThreadManager>(), facade.GetManager<ZelmorThreadManager>(ManagerName.Thread));
        // No sound manager is created by start-up, so its name has no entry.
        Assert.Null(facade.GetManager<ZelmorSoundManager>(ManagerName.Sound));
        // The start-up command is no longer registered once it has run, while message dispatch
        // stays available.
        Assert.False(facade.HasCommand(NotiConst.START_UP));
        Assert.True(facade.HasCommand(NotiConst.DISPATCH_MESSAGE));
        Assert.NotNull(host.GetComponent<ZelmorLuaManager>()!.Lua);

        Assert.Equal(17, AppConst.Platform);
        Assert.Equal(64, AppConst.PlatformIntPtrSize);
        Assert.Equal(45, Application.TargetFrameRate);
        Assert.Equal(0, QualitySettings.VSyncCount);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.SleepTimeout);
        var log = Log;
        int android = IndexOf(log, "运行在安卓平台");
        // The CPU line must directly follow the platform line. IndexOf gives -1 for a missing
        // line, so without the first check an absent platform line and a CPU line at 0 would pass,
        // as 0 equals -1 + 1.
        Assert.True(android >= 0 && IndexOf(log, "本机CPU架构是: 64") == android + 1, string.Join("\n", log));
        Assert.True(IndexOf(log, "当前的渠道ID:205") > android);
        Assert.Empty(LogOf(LogType.Exception));
        Assert.Empty(LogOf(LogType.Error));
    }

    [Fact]
    public void The_game_manager_observes_the_hall_notifications_from_its_start_step_and_keeps_its_host()
    {
        LoadStartScene();
        RunFrames(1);
        var game = AppFacade.Instance.GetManager<ZelmorGameManager>(ManagerName.Game)!;
        // Creation alone does not subscribe; the names appear only after the second frame.
        Assert.Empty(game.HallObservedNames);
        Assert.Equal(Util.DataPath, game.DataPath);

        RunFrames(1);

        Assert.Equal(
            [NotiConst.RES_DOWNLOAD_BEGIN, NotiConst.RES_DOWNLOAD_FAIL, NotiConst.RES_DOWNLOAD_COMPLETE, NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE,
             NotiConst.RES_UPDATE_BEGIN, NotiConst.RES_UPDATE_ING, NotiConst.RES_UPDATE_FAIL, NotiConst.RES_UPDATE_COMPLETE],
            game.HallObservedNames);
        var center = NotifacitionCenter.getInstance();
        ClearLog();
        center.postNotification(NotiConst.RES_DOWNLOAD_BEGIN, 0, "request");
        center.postNotification(NotiConst.RES_DOWNLOAD_FAIL, 12);
        center.postNotification(NotiConst.RES_UPDATE_BEGIN, 0, 3, 0);
        center.postNotification(NotiConst.RES_UPDATE_COMPLETE, 0.0);
        // The pattern keeps lines made of one word, a space and a whole number. Of the four posts
        // only the download begin and the update complete log such a line, and the value 0.0 is
        // printed as 0.
        Assert.Equal(["DownloadBegin 0", "OnUpdateCompleted 0"], Log.Where(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\w+ \d+$")));

        Engine.Scenes.Load("Next", Resources.Load<Scenode>("Scenes/Start")!);
        // Single fails both when the manager was lost with the old scene and when a second one
        // exists.
        Assert.Same(game, Engine.Scenes.FindComponents<ZelmorGameManager>().Single());
    }

    [Fact]
    public void Without_a_GameManager_object_the_start_up_fails_with_the_reason()
    {
        var path = Path.Combine(ResourcesDir, "Scenes", "Bare.frabel");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, """{ "name": "Bare", "children": [ { "name": "Entry", "components": [ { "type": "Vantor.Main" } ] } ] }""");
        Engine.Scenes.Load("Bare", Resources.Load<Scenode>("Scenes/Bare")!);

        RunFrames(1);

        // The failure is reported through the log and does not escape from RunFrames.
        Assert.Contains(LogOf(LogType.Exception), m => m.Contains("no active object named \"GameManager\""));
        Assert.Null(AppFacade.Instance.GetManager<ZelmorLuaManager>(ManagerName.Lua));
    }

    /// <summary>
    /// Matches whole lines only and returns -1 when there is none.
    /// </summary>
    private static int IndexOf(IReadOnlyList<string> log, string line) => log.ToList().IndexOf(line);
}
