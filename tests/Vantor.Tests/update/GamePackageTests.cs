/*
 * Checks how a single game is installed and updated, from the request through downloads and
 * unpacking to the tile that shows the progress. The constructor registers server version 5 for
 * game 3 and starts Lua; a test then publishes content, prepares local files, calls
 * OnUpdateGameAction and runs frames until the expected notice is posted. A game without a local
 * files.txt is installed from its zip. One that has it is compared by version and then by zip
 * digest, which decides between a file sync and a new zip. Tiles report their steps to a recording
 * Lua table, read through Steps.
 */
using Vexal;
using Vexal.Lua;
using Vexal.UI;

namespace Vantor.Tests.update;

public sealed class GamePackageTests : UpdateTest
{
    private const int GameId = 3;

    public GamePackageTests()
    {
        Game.AddVexalGameList(GameId.ToString(), 5);
        // Main.lua must exist before InitStart runs it. The __index function answers any name a
        // tile calls, so steps are recorded without being listed here, as "3:DownloadBegin" for
        // example. A call that does not pass the table itself as self gets "(wrong self)" added
        // and fails the comparison.
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(Util.DataPath + "lua/lua64").FullName, "Main.lua"), """
            steps = {}
            -- A tile table that records every step function the tile calls, with what it was given.
            function tileTable(id)
              return setmetatable({}, { __index = function(t, name)
                return function(self, args) steps[#steps + 1] = id .. ":" .. name .. (self == t and "" or "(wrong self)") end
              end })
            end
            function Main() end
            """);
        Lua.InitStart();
    }

    private string Steps => (string)Lua.Lua!.DoString("return table.concat(steps, ',')")[0]!;

    /// <summary>
    /// Builds a tile with just the nodes it needs. The loop nests each name under the one before
    /// it, giving Root/Download_Team/Download_Team/Download Bar, the same path that Bar searches.
    /// Lua must be running, because the tile's table is made by a script function.
    /// </summary>
    private GameSelectItem Tile(int gameId, bool downloading = true)
    {
        var tile = new Scenode("Tile" + gameId);
        var parent = tile.Transform;
        foreach (var name in new[] { "Root", "Download_Team", "Download_Team", "Download Bar" })
        {
            var child = new Scenode(name);
            child.Transform.SetParent(parent);
            parent = child.Transform;
        }
        // After the loop, parent is the innermost node, the bar.
        parent.Scenode.AddComponent<UISlider>();
        var item = tile.AddComponent<GameSelectItem>();
        item.SetGameID(gameId);
        item.SetIsDownload(downloading);
        item.SetLuaTable((LuaTable)Lua.Lua!.DoString($"return tileTable({gameId})")[0]!);
        return item;
    }

    private static float Bar(GameSelectItem tile) => tile.Transform.Find("Root/Download_Team/Download_Team/Download Bar")!.Scenode.GetComponent<UISlider>()!.Value;

    /// <summary>Publishes version 5 of the game: its tree, its zip and the zip's digest file.</summary>
    private string PublishGame(params (string Path, string Text)[] files)
    {
        var tree = GameServerDir(GameId);
        Publish(tree, files);
        // Written before the tree is zipped, so the unpacked game already carries version 5 and
        // needs no file sync afterwards.
        File.WriteAllText(Path.Combine(tree, "ResVersion.txt"), "5");
        var zips = Path.Combine(ContentRoot, "Android", "Zips");
        ZipFixture.ZipTree(Path.Combine(zips, "Game_3.zip"), tree, "Game_3/");
        // The digest is the MD5 of the zip's Base64 text, not of its raw bytes. Hashing the bytes
        // directly would give a value that never matches.
        var digest = Md5(Convert.ToBase64String(File.ReadAllBytes(Path.Combine(zips, "Game_3.zip"))));
        File.WriteAllText(Path.Combine(zips, "Game_3.txt"), digest);
        return digest;
    }

    [Fact]
    public void A_first_installation_downloads_the_zip_unpacks_it_and_the_tile_shows_each_step_and_starts_the_sync()
    {
        var digest = PublishGame(("lua/lua64/Type1/Main.lua", "-- game"), ("art/table.vexal3d", "bundle"));
        var tile = Tile(GameId);

        Game.OnUpdateGameAction(GameId);
        RunUntil(() => Posted.Contains("RES_UPDATE_COMPLETE 3"), "the game is installed and current");

        Assert.Equal("3:DownloadBegin,3:DownloadComplete,3:ExtractCompleted,3:UpdateCompleted", Steps);
        Assert.Equal(digest, ReadLocal("Game_3/GameRes.txt"));
        Assert.Equal("-- game", ReadLocal("Game_3/lua/lua64/Type1/Main.lua"));
        Assert.Equal("5", ReadLocal("Game_3/ResVersion.txt"));
        Assert.False(File.Exists(AppDataDir + "Game_3.zip"));
        var requests = Server.Requests.ToArray();
        // The digest request carries a changing 14-digit value, so it can only be matched by
        // pattern; the zip request carries the server version. There is no third request, because
        // the versions agree after unpacking.
        Assert.Matches(@"^/Android/Zips/Game_3\.txt\?v=\d{14}$", requests[0]);
        Assert.Equal("/Android/Zips/Game_3.zip?v=5", requests[1]);
        Assert.Equal(2, requests.Length);
        Assert.Equal(1f, Bar(tile));
        Assert.Equal(GameItemEnum.none, tile._curStatus);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_installed_game_with_another_version_syncs_files_when_its_digest_is_unchanged_and_downloads_the_zip_when_not(bool sameDigest)
    {
        var digest = PublishGame(("lua/a.lua", "a v2"), ("lua/b.lua", "b"));
        WriteLocal("Game_3/lua/a.lua", "a v1");
        WriteLocal("Game_3/lua/b.lua", "b");
        // Each line is path|MD5|length. It describes the old a.lua and an unchanged b.lua, so a
        // sync has exactly one file to fetch.
        WriteLocal("Game_3/files.txt", $"lua/a.lua|{Md5("a v1")}|4\nlua/b.lua|{Md5("b")}|1\n");
        WriteLocal("Game_3/ResVersion.txt", "4");
        // The local digest selects the branch: equal to the server's it leads to a file sync,
        // different it leads to the whole zip.
        WriteLocal("Game_3/GameRes.txt", sameDigest ? digest : "an older digest");
        var tile = Tile(GameId);

        Game.OnUpdateGameAction(GameId);
        RunUntil(() => Posted.Contains("RES_UPDATE_COMPLETE 3"), "the game is current");

        var paths = Server.Paths.ToArray();
        Assert.Equal("/Android/Zips/Game_3.txt", Server.Requests.First());
        if (sameDigest)
        {
            Assert.Equal(["/Android/Zips/Game_3.txt", "/Android/Game_3/files.txt", "/Android/Game_3/files.txt.md5", "/Android/Game_3/lua/a.lua"], paths);
            Assert.Equal("3:UpdateStart,3:UpdateIng,3:UpdateCompleted", Steps);
        }
        else
        {
            Assert.Equal(["/Android/Zips/Game_3.txt", "/Android/Zips/Game_3.zip"], paths);
            Assert.Equal("3:DownloadBegin,3:DownloadComplete,3:ExtractCompleted,3:UpdateCompleted", Steps);
            Assert.Equal(digest, ReadLocal("Game_3/GameRes.txt"));
        }
        Assert.Equal("a v2", ReadLocal("Game_3/lua/a.lua"));
        Assert.Equal("5", ReadLocal("Game_3/ResVersion.txt"));
        // A sync leaves the tile in the update state, while an installation from the zip ends in
        // none.
        Assert.Equal(sameDigest ? GameItemEnum.update : GameItemEnum.none, tile._curStatus);
    }

    [Fact]
    public void Equal_versions_report_complete_at_once_without_a_request()
    {
        // Even an empty files.txt marks the game as installed, so the equal version numbers are
        // what ends the update.
        WriteLocal("Game_3/files.txt", "");
        WriteLocal("Game_3/ResVersion.txt", "5");

        Game.OnUpdateGameAction(GameId);
        RunFrames(3);

        Assert.Equal(["RES_UPDATE_COMPLETE 3"], Posted);
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public void A_digest_file_that_cannot_be_fetched_fails_the_installation_or_the_update()
    {
        // Nothing is published, so the digest request gets a 404. Without files.txt this counts as
        // a failed installation; the second call, after files.txt is written, counts as a failed
        // update.
        Game.OnUpdateGameAction(GameId);
        RunUntil(() => Posted.Count > 0, "the installation ends");
        WriteLocal("Game_3/files.txt", "");
        Game.OnUpdateGameAction(GameId);
        RunUntil(() => Posted.Count > 1, "the update ends");

        Assert.Equal(["RES_DOWNLOAD_FAIL 3", "RES_UPDATE_FAIL 3"], Posted);
        Assert.Equal(2, LogOf(LogType.Error).Count(l => l.StartsWith("下载资源失败 HTTP 404")));
    }

    [Fact]
    public void Each_tile_follows_only_its_own_game()
    {
        var three = Tile(3);
        var five = Tile(5);
        var center = NotifacitionCenter.getInstance();

        // Game 5 begins with 4 files and then reports one as done, so its bar stands at 1 / 4 =
        // 0.25. Tile 3 receives the same notices and must ignore them.
        center.postNotification(NotiConst.RES_UPDATE_BEGIN, 5, 4, 0);
        center.postNotification(NotiConst.RES_UPDATE_ING, 5, 100);
        RunFrames(1);

        Assert.Equal((0, 0, GameItemEnum.none), (three.downloadFileCount, three.downloadTotalCount, three._curStatus));
        Assert.Equal((1, 4, GameItemEnum.update), (five.downloadFileCount, five.downloadTotalCount, five._curStatus));
        Assert.Equal(0.25f, Bar(five));
        Assert.Equal("5:UpdateStart,5:UpdateIng", Steps);
    }

    [Fact]
    public void A_tile_that_is_not_downloading_keeps_its_bar_and_never_starts_the_sync_after_unpacking()
    {
        PublishGame(("lua/a.lua", "a"));
        var tile = Tile(GameId, downloading: false);

        Game.OnUpdateGameAction(GameId);
        RunUntil(() => Posted.Contains("RES_DOWNLOAD_EXTRACT_COMPLETE 3"), "the zip is unpacked");
        // 200 frames are over three seconds, time in which a downloading tile would go on to the
        // sync.
        RunFrames(200);

        Assert.Equal(GameItemEnum.extractfinished, tile._curStatus);
        Assert.Equal(0f, Bar(tile));
        Assert.DoesNotContain(Server.Paths, p => p.EndsWith("files.txt"));
        Assert.DoesNotContain(Posted, p => p.StartsWith("RES_UPDATE"));
    }

    [Fact]
    public void After_unpacking_the_bar_creeps_one_step_every_three_frames_at_sixty_frames_a_second()
    {
        var tile = Tile(GameId);
        RunFrames(600); // ten seconds in: single-precision time stamps are too coarse for 0.05 s steps here
        tile._downProgress = 0.5f;
        // The last step is stamped as now, so the creep starts from this frame and not from the
        // beginning of the run.
        tile._exTimeRecord = Time.CurrentTime;
        tile._curStatus = GameItemEnum.extractfinished;

        // 30 frames at one step every three frames make 10 steps, and 10 * 0.01 takes the bar from
        // 0.5 to 0.6.
        RunFrames(30);

        Assert.Equal(0.6f, tile._downProgress, 0.001f);
    }

    [Fact]
    public void Scripts_register_server_versions_and_a_game_never_listed_has_version_zero()
    {
        // With no local version file an update is needed, although the server version is also 0.
        Assert.True(Game.CheckGameResNeedUpdate(7));
        WriteLocal("Game_7/ResVersion.txt", "0");
        Assert.False(Game.CheckGameResNeedUpdate(7));
        WriteLocal("Game_7/ResVersion.txt", "1");
        // Any difference counts, even a local version above the server's: 1 against 0 needs an
        // update until 1 is registered.
        Assert.True(Game.CheckGameResNeedUpdate(7));
        Game.AddVexalGameList("7", 1);
        Assert.False(Game.CheckGameResNeedUpdate(7));
        Game.ResetVexalGameList();
        // The reset also drops the version 5 that the constructor registered.
        Assert.Equal(0, Game.GetServerResVersionCode(GameId));
    }
}
