/*
 * Checks what the game manager does between its start and its destruction: passing on results from
 * worker jobs, unpacking zips, registering sockets and calling the hall's scripts. Worker results
 * are queued and leave the queue during frames, so the tests run frames before they read Posted.
 * The last test goes through the life cycle in order: no scripts, scripts running, then
 * destruction.
 */
using Vexal;

namespace Vantor.Tests.update;

public sealed class GameManagerLifecycleTests : UpdateTest
{
    [Fact]
    public void Unpack_results_queued_in_one_frame_are_posted_on_consecutive_frames()
    {
        Game.OnThreadCompleted(new NotiData(ZelmorThreadManager.ExtractJob, 3));
        Game.OnThreadCompleted(new NotiData(ZelmorThreadManager.ExtractJob, 5));
        // A finished download posts nothing here, so the count is still two after the extra
        // frames.
        Game.OnThreadCompleted(new NotiData(ZelmorThreadManager.DownloadJob, "/some/file"));

        RunFrames(1);
        Assert.Equal(["RES_DOWNLOAD_EXTRACT_COMPLETE 3"], Posted);
        RunFrames(1);
        Assert.Equal(["RES_DOWNLOAD_EXTRACT_COMPLETE 3", "RES_DOWNLOAD_EXTRACT_COMPLETE 5"], Posted);
        RunFrames(2);
        Assert.Equal(2, Posted.Count);
    }

    [Fact]
    public void BeginExtract_unpacks_into_the_data_folder_on_the_worker_and_a_missing_zip_queues_nothing()
    {
        var zip = ZipFixture.Write(Path.Combine(Root, "g.zip"), "Game_4/lua/a.lua");

        // The folder argument has no effect: the file is expected under AppDataDir, at the path
        // stored in the zip.
        Game.BeginExtract(zip, "/ignored/", 4);
        Game.BeginExtract(Path.Combine(Root, "none.zip"), "/ignored/", 9);
        RunUntil(() => Posted.Count > 0, "the unpacking is reported");

        Assert.Equal(["RES_DOWNLOAD_EXTRACT_COMPLETE 4"], Posted);
        Assert.True(File.Exists(AppDataDir + "Game_4/lua/a.lua"));
        Assert.Contains("解压的目标文件不存在", LogOf(LogType.Error));
    }

    [Fact]
    public void A_socket_name_registered_twice_keeps_the_first_client_and_its_script()
    {
        var first = new Scenode("s1").AddComponent<SocketClient>();
        var second = new Scenode("s2").AddComponent<SocketClient>();

        Game.SetGameSocketComp("game", "GameNetworkHandler", first);
        Game.SetGameSocketComp("game", "Other", second);

        Assert.Same(first, Game.GameSocketList["game"]);
        Assert.Equal("GameNetworkHandler", first.LuaScriptName);
        // The second client was refused, so it still has its default script name and not "Other".
        Assert.Equal("Network", second.LuaScriptName);
    }

    [Fact]
    public void Back_key_resume_and_shutdown_call_the_hall_manager_and_nothing_fails_before_the_scripts_run()
    {
        // No Lua state has been started yet, so the key must be handled without an exception.
        Engine.Input.ReportKey(KeyCode.Escape, pressed: true);
        RunFrames(1);
        Engine.Input.ReportKey(KeyCode.Escape, pressed: false);
        RunFrames(1);
        Assert.Empty(LogOf(LogType.Exception));

        // OnDestroy writes to the log instead of the calls table, because the Lua state is gone by
        // the time the test can look. The log outlives it.
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(AppDataDir + "lua/lua64").FullName, "Main.lua"), """
            calls = {}
            HallManager = {}
            function HallManager.EscapeAction() calls[#calls + 1] = "EscapeAction" end
            function HallManager.OnResume() calls[#calls + 1] = "OnResume" end
            function HallManager.OnDestroy() Vexal.Debug.Log("HallManager.OnDestroy ran") end
            function Main() end
            """);
        Lua.InitStart();
        Engine.Input.ReportKey(KeyCode.Escape, pressed: true);
        RunFrames(1);
        Engine.Input.ReportKey(KeyCode.Escape, pressed: false);
        // Pausing adds no call; only the return from the pause calls OnResume. Together with the
        // one key press this gives exactly two entries.
        Game.Scenode.SendMessage("OnApplicationPause", true);
        Game.Scenode.SendMessage("OnApplicationPause", false);
        RunFrames(1);
        Assert.Equal("EscapeAction,OnResume", (string)Lua.Lua!.DoString("return table.concat(calls, ',')")[0]!);

        EngineObject.Destroy(Game);
        RunFrames(1);
        Assert.Contains("HallManager.OnDestroy ran", Log);
        Assert.Contains("~GameManager was destroyed", Log);
        Assert.Null(Lua.Lua);
    }
}
