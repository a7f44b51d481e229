/*
 * Puts a package into the state left by a failed, killed or overlapping sync, runs another and
 * checks the files and messages that result. Tests of finished states use the usual server, while
 * tests of overlap point AppConst.UpdateURL at a StallingServer, which holds transfers part-way
 * until Release is called. Those tests must wait for the stall before acting, or the overlap they
 * are about might not happen.
 */
namespace Vantor.Tests.update;

/// <summary>What a failed, repeated or overlapping sync leaves: the files on disk always end as the server lists them.</summary>
public sealed class SyncRecoveryTests : UpdateTest
{
    private const int GameId = 3;

    public SyncRecoveryTests() => Game.AddVexalGameList(GameId.ToString(), 5);

    [Fact]
    public void A_file_a_failed_sync_replaced_is_fetched_again_when_the_server_goes_back_to_what_the_local_manifest_lists()
    {
        // What a failed sync to v6 leaves: a.lua holds the v6 bytes, the local manifest and version still say v5.
        WriteLocal("Game_3/lua/a.lua", "a v6");
        WriteLocal("Game_3/lua/b.lua", "b");
        // For a.lua this digest equals the one the server lists, so comparing the two manifests
        // would find no change. Only hashing the file on disk reveals the v6 bytes.
        WriteLocal("Game_3/files.txt", $"lua/a.lua|{Md5("a v5")}|4\nlua/b.lua|{Md5("b")}|1\n");
        // The v numbers above only label contents; the sync runs because 4 is installed and 5 is
        // announced.
        WriteLocal("Game_3/ResVersion.txt", "4");
        // v7 goes back to the v5 content of a.lua.
        Publish(GameServerDir(GameId), ("lua/a.lua", "a v5"), ("lua/b.lua", "b"));

        Run(Game.OnUpdateRes(GameId), "the sync");

        Assert.Equal("RES_UPDATE_COMPLETE 3", Posted[^1]);
        Assert.Equal("a v5", ReadLocal("Game_3/lua/a.lua"));
        // b.lua matches on disk and is not requested.
        Assert.Equal(["/Android/Game_3/files.txt", "/Android/Game_3/files.txt.md5", "/Android/Game_3/lua/a.lua"], Server.Paths);
    }

    [Fact]
    public void A_changed_file_whose_replacement_fails_stays_in_place_so_the_installed_version_still_runs()
    {
        WriteLocal("Game_3/lua/a.lua", "a v4");
        WriteLocal("Game_3/files.txt", $"lua/a.lua|{Md5("a v4")}|4\n");
        WriteLocal("Game_3/ResVersion.txt", "4");
        Publish(GameServerDir(GameId), ("lua/a.lua", "a v5"));
        // The manifest still lists the file, so the sync begins and then gets a 404 for it.
        File.Delete(Path.Combine(GameServerDir(GameId), "lua", "a.lua"));

        Run(Game.OnUpdateRes(GameId), "the failing sync");
        Assert.Equal(["RES_UPDATE_BEGIN 3 1 0", "RES_UPDATE_FAIL 3"], Posted);
        // The old file may give way only once its replacement has fully arrived.
        Assert.Equal("a v4", ReadLocal("Game_3/lua/a.lua"));

        // The server announces the installed version again: the package is complete as it was.
        Game.AddVexalGameList(GameId.ToString(), 4);
        // The announced and installed versions are both 4 now, so the sync completes without
        // comparing files, although the server's manifest still lists v5.
        Run(Game.OnUpdateRes(GameId), "the sync to the installed version");
        Assert.Equal("RES_UPDATE_COMPLETE 3", Posted[^1]);
        Assert.Equal("a v4", ReadLocal("Game_3/lua/a.lua"));
    }

    [Fact]
    public void A_retry_while_the_first_syncs_downloads_are_in_flight_takes_over_and_completes_once()
    {
        Publish(GameServerDir(GameId), ("lua/a.lua", new string('a', 4000)), ("lua/b.lua", new string('b', 4000)));
        using var stalling = new StallingServer(ContentRoot);
        // Each body stops after 1000 of its 4000 bytes, which holds the download open.
        stalling.StallAfter["/Android/Game_3/lua/a.lua"] = 1000;
        stalling.StallAfter["/Android/Game_3/lua/b.lua"] = 1000;
        AppConst.UpdateURL = stalling.BaseUrl;

        var first = Game.StartTask(Game.OnUpdateRes(GameId));
        RunUntil(() => stalling.Stalled == 2, "both downloads of the first sync are part-way");
        var retry = Game.StartTask(Game.OnUpdateRes(GameId));
        // The second request for a.lua proves that the retry is downloading too; releasing earlier
        // could let the first sync finish alone.
        RunUntil(() => stalling.Paths.Count(p => p.EndsWith("a.lua")) == 2, "the retry asks for the file again");
        stalling.Release();
        RunUntil(() => first.IsFinished && retry.IsFinished, "both syncs end");
        RunFrames(10);

        // Both syncs begin, but two progress messages for two files and one COMPLETE mean that
        // only one of them reports from there on.
        Assert.Equal(["RES_UPDATE_BEGIN 3 2 0", "RES_UPDATE_BEGIN 3 2 0", "RES_UPDATE_ING 3 4000", "RES_UPDATE_ING 3 4000", "RES_UPDATE_COMPLETE 3"], Posted);
        Assert.Equal(new string('a', 4000), ReadLocal("Game_3/lua/a.lua"));
        Assert.Equal(new string('b', 4000), ReadLocal("Game_3/lua/b.lua"));
        Assert.Empty(Leftovers());
    }

    [Fact]
    public void Downloads_still_in_flight_when_a_sync_fails_post_no_progress()
    {
        Publish(GameServerDir(GameId), Enumerable.Range(1, 5).Select(i => ($"res/f{i}.txt", new string('x', 2000 + i))).ToArray());
        // With five files and room for five downloads, the other four are requested alongside this
        // one and stall, while this one fails at once.
        File.Delete(Path.Combine(GameServerDir(GameId), "res", "f5.txt"));
        using var stalling = new StallingServer(ContentRoot);
        foreach (var i in Enumerable.Range(1, 4))
            stalling.StallAfter[$"/Android/Game_3/res/f{i}.txt"] = 100;
        AppConst.UpdateURL = stalling.BaseUrl;

        var sync = Game.StartTask(Game.OnUpdateRes(GameId));
        RunUntil(() => sync.IsFinished, "the sync fails on the missing file");
        // Lets the server send the remaining bytes, so a download that outlived the failed sync
        // could finish and post progress.
        stalling.Release();
        // Half a second of frames: ample for the released transfers to finish if they were still running.
        var settled = DateTime.UtcNow.AddSeconds(0.5);
        RunUntil(() => DateTime.UtcNow > settled, "the released transfers had their time");

        Assert.Equal(["RES_UPDATE_BEGIN 3 5 0", "RES_UPDATE_FAIL 3"], Posted);
        Assert.Empty(Leftovers());
    }

    [Fact]
    public void What_writes_cut_short_by_a_kill_left_beside_the_packages_files_is_removed_by_the_next_sync()
    {
        Publish(GameServerDir(GameId), ("lua/a.lua", "a"));
        // These names are the target file, 16 hex digits and the suffix; they stand beside a
        // package file, the manifest and the version file.
        string[] left = ["Game_3/lua/a.lua.0123456789abcdef.vantor-tmp", "Game_3/files.txt.fedcba9876543210.vantor-tmp", "Game_3/ResVersion.txt.00000000ffffffff.vantor-tmp"];
        foreach (var path in left)
            WriteLocal(path, "half written");
        // Shares the suffix but has no hex part, so a clean-up that matched on the suffix alone
        // would wrongly delete it.
        WriteLocal("Game_3/lua/notes.vantor-tmp", "not a temporary file of the shell");

        Run(Game.OnUpdateRes(GameId), "the sync");

        Assert.Equal("RES_UPDATE_COMPLETE 3", Posted[^1]);
        Assert.All(left, path => Assert.Null(ReadLocal(path)));
        Assert.NotNull(ReadLocal("Game_3/lua/notes.vantor-tmp"));
    }
}
