/*
 * Checks what a package sync requests, posts and saves when the server's manifest and the local
 * files differ in various ways. The constructor announces package 3 at version 5; a test then
 * publishes server files, lays down local ones and runs Game.OnUpdateRes to its end. Results are
 * read from the server's request record, the posted RES_UPDATE messages, the log and the files on
 * disk. The manifest and version are expected on disk only after a sync in which no file failed.
 */
using System.Text;
using Vexal;

namespace Vantor.Tests.update;

public sealed class ManifestSyncTests : UpdateTest
{
    private const int GameId = 3;

    private string GameRoot => GameFolder(GameId) + "/";

    /// <summary>
    /// No local version is written here, so a test that writes none starts with nothing installed
    /// and the sync has to run.
    /// </summary>
    public ManifestSyncTests() => Game.AddVexalGameList(GameId.ToString(), 5);

    [Fact]
    public void Equal_versions_complete_at_once_without_a_request_even_with_files_missing()
    {
        WriteLocal(GameRoot + "ResVersion.txt", "5");
        // The listed file does not exist on disk; with equal versions the sync must not notice,
        // since it compares nothing further.
        WriteLocal(GameRoot + "files.txt", "lua/missing.lua|abc|3\n");

        Run(Game.OnUpdateRes(GameId), "the sync");

        Assert.Empty(Server.Requests);
        Assert.Equal(["RES_UPDATE_COMPLETE 3"], Posted);
        Assert.Equal("5", ReadLocal(GameRoot + "ResVersion.txt"));
    }

    [Fact]
    public void Only_missing_and_changed_files_are_fetched_and_the_manifest_and_version_are_saved_at_the_end()
    {
        // The five files cover one case each: absent locally, listed with an older digest, listed
        // and equal, on disk but unlisted with equal bytes, and on disk but unlisted with other
        // bytes. Three of them need fetching.
        var serverText = Publish(GameServerDir(GameId),
            ("lua/new.lua", "new"),
            ("lua/changed.lua", "changed v2"),
            ("lua/same.lua", "same"),
            ("lua/unlisted-same.lua", "unlisted"),
            ("lua/unlisted-stale.lua", "fresh"));
        // Windows line ends and stray spaces on the server side still compare equal.
        var crlf = serverText.Replace("\n", "\r\n").Replace("|" + Md5("same") + "|", "| " + Md5("same") + " |");
        // Replaces the manifest Publish wrote, so the server now sends the version with CRLF and
        // padded digests.
        File.WriteAllText(Path.Combine(GameServerDir(GameId), "files.txt"), crlf);
        WriteLocal(GameRoot + "lua/changed.lua", "changed v1");
        WriteLocal(GameRoot + "lua/same.lua", "same");
        WriteLocal(GameRoot + "lua/unlisted-same.lua", "unlisted");
        WriteLocal(GameRoot + "lua/unlisted-stale.lua", "stale");
        // Only two files are listed, so the unlisted ones have to be judged by their bytes on
        // disk. The empty line at the end must be tolerated.
        WriteLocal(GameRoot + "files.txt", $"lua/changed.lua|{Md5("changed v1")}|10\nlua/same.lua|{Md5("same")}|4\n\n");

        Run(Game.OnUpdateRes(GameId), "the sync");

        // The manifest and its digest are left out, and the rest is sorted because parallel
        // downloads have no fixed order.
        var fetched = Server.Paths.Where(p => !p.EndsWith("files.txt") && !p.EndsWith("files.txt.md5")).Order().ToArray();
        Assert.Equal(["/Android/Game_3/lua/changed.lua", "/Android/Game_3/lua/new.lua", "/Android/Game_3/lua/unlisted-stale.lua"], fetched);
        // The announced version goes out as the query of each request, manifest included.
        Assert.All(Server.Requests, r => Assert.EndsWith("?v=5", r));
        // The second 3 in the BEGIN message is the number of files to fetch. The ING messages end
        // in a figure that depends on which download reports, so they are cut to a common text
        // before comparing.
        Assert.Equal(["RES_UPDATE_BEGIN 3 3 0", "RES_UPDATE_ING 3", "RES_UPDATE_ING 3", "RES_UPDATE_ING 3", "RES_UPDATE_COMPLETE 3"],
            Posted.Select(p => p.StartsWith("RES_UPDATE_ING") ? "RES_UPDATE_ING 3" : p));
        foreach (var (path, text) in new[] { ("new", "new"), ("changed", "changed v2"), ("same", "same"), ("unlisted-same", "unlisted"), ("unlisted-stale", "fresh") })
            Assert.Equal(text, ReadLocal(GameRoot + "lua/" + path + ".lua"));
        // The manifest is saved just as the server sent it, with its CRLF and spaces, not in a
        // normalised form.
        Assert.Equal(crlf, ReadLocal(GameRoot + "files.txt"));
        Assert.Equal("5", ReadLocal(GameRoot + "ResVersion.txt"));
        Assert.Contains($"对比MD5 lua/changed.lua remoteMd5 {Md5("changed v2")} localMd5 {Md5("changed v1")} canUpdate True", Log);
        Assert.Contains($"对比MD5 lua/same.lua remoteMd5 {Md5("same")} localMd5 {Md5("same")} canUpdate False", Log);
    }

    [Fact]
    public void Twelve_files_are_fetched_never_more_than_five_at_once()
    {
        Publish(GameServerDir(GameId), Enumerable.Range(1, 12).Select(i => ($"res/f{i}.txt", "file " + i)).ToArray());
        // The delay keeps downloads open long enough to overlap; with instant answers the peak
        // might stay under five and the check below would prove nothing.
        Server.Delay = TimeSpan.FromMilliseconds(80);

        Run(Game.OnUpdateRes(GameId), "the sync");

        // Equality checks both sides: more than 5 breaks the limit, and fewer means the sync does
        // not use it fully.
        Assert.Equal(5, Server.MaxInFlight);
        Assert.Equal(12, Posted.Count(p => p.StartsWith("RES_UPDATE_ING 3")));
        // With progress and BEGIN messages filtered out, a single COMPLETE must remain, so a
        // second one or a FAIL breaks the test.
        Assert.Equal("RES_UPDATE_COMPLETE 3", Assert.Single(Posted, p => !p.StartsWith("RES_UPDATE_ING")
            && !p.StartsWith("RES_UPDATE_BEGIN")));
        Assert.All(Enumerable.Range(1, 12), i => Assert.Equal("file " + i, ReadLocal(GameRoot + $"res/f{i}.txt")));
    }

    [Fact]
    public void Two_packages_syncing_at_once_each_fetch_all_their_files_five_at_a_time()
    {
        Game.AddVexalGameList("5", 5);
        foreach (var id in new[] { 3, 5 })
            Publish(GameServerDir(id), Enumerable.Range(1, 12).Select(i => ($"res/f{i}.txt", $"game {id} file {i}")).ToArray());
        Server.Delay = TimeSpan.FromMilliseconds(40);

        // Both syncs are started before any frames are run for them, so their downloads overlap.
        var three = Game.StartTask(Game.OnUpdateRes(3));
        var five = Game.StartTask(Game.OnUpdateRes(5));
        RunUntil(() => three.IsFinished && five.IsFinished, "both syncs");

        Assert.Equal(["RES_UPDATE_COMPLETE 3", "RES_UPDATE_COMPLETE 5"], Posted.Where(p => p.StartsWith("RES_UPDATE_COMPLETE")).Order());
        // A peak above 5 shows that the limit belongs to each sync and is not shared; two syncs of
        // 5 give the upper bound of 10.
        Assert.InRange(Server.MaxInFlight, 6, 10);
        // The contents name their package, so a file that landed in the other package's folder
        // would be caught.
        foreach (var id in new[] { 3, 5 })
            Assert.All(Enumerable.Range(1, 12), i => Assert.Equal($"game {id} file {i}", ReadLocal($"Game_{id}/res/f{i}.txt")));
    }

    public enum Fault { Missing, WrongBytes }

    [Theory]
    [InlineData(Fault.Missing)]
    [InlineData(Fault.WrongBytes)]
    public void One_failing_file_fails_the_sync_once_and_saves_nothing(Fault fault)
    {
        Publish(GameServerDir(GameId), Enumerable.Range(1, 12).Select(i => ($"res/f{i}.txt", "file " + i)).ToArray());
        var bad = Path.Combine(GameServerDir(GameId), "res", "f7.txt");
        // Either way the manifest still lists f7.txt with the digest of "file 7": one case gets no
        // file, the other gets bytes that do not match.
        if (fault == Fault.Missing)
            File.Delete(bad);
        else
            Server.Replaced["/Android/Game_3/res/f7.txt"] = Encoding.UTF8.GetBytes("tampered");

        Run(Game.OnUpdateRes(GameId), "the sync");

        // Other downloads may be running when f7.txt fails, yet the failure must be posted just
        // once.
        Assert.Single(Posted, "RES_UPDATE_FAIL 3");
        Assert.DoesNotContain(Posted, p => p.StartsWith("RES_UPDATE_COMPLETE"));
        Assert.Null(ReadLocal(GameRoot + "files.txt"));
        Assert.Null(ReadLocal(GameRoot + "ResVersion.txt"));
        Assert.Null(ReadLocal(GameRoot + "res/f7.txt"));
        Assert.Contains(LogOf(LogType.Error), l => l.StartsWith("下载资源失败 ") && l.EndsWith(" filename " + Server.BaseUrl + "/Android/Game_3/res/f7.txt?v=5"));
        // Gives downloads that were still under way time to end, so a temporary file they leave
        // behind would be found below.
        RunFrames(30);
        Assert.Empty(Directory.GetFiles(AppDataDir, "*.vantor-tmp", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("lua/../../outside.txt")]
    [InlineData("/tmp/outside.txt")]
    [InlineData("C:/outside.txt")]
    [InlineData("lua\\outside.txt")]
    [InlineData("no-digest-field")]
    public void A_manifest_line_that_leaves_the_package_or_has_no_digest_fails_the_sync_before_anything_is_fetched(string line)
    {
        Directory.CreateDirectory(GameServerDir(GameId));
        File.WriteAllText(Path.Combine(GameServerDir(GameId), "files.txt"), $"lua/a.lua|{Md5("a")}|1\n" + (line.Contains('|') || line == "no-digest-field" ? line : line + "|" + Md5("x") + "|1") + "\n");

        Run(Game.OnUpdateRes(GameId), "the sync");

        Assert.Equal(["RES_UPDATE_FAIL 3"], Posted);
        // The manifest and its digest are requested, and nothing after them.
        Assert.Equal(["/Android/Game_3/files.txt", "/Android/Game_3/files.txt.md5"], Server.Paths);
        Assert.Contains(LogOf(LogType.Error), l => l.StartsWith("下载资源失败 ") && (l.Contains("package root") || l.Contains("has no digest")));
        Assert.False(File.Exists(Path.Combine(Root, "data", "outside.txt")));
    }

    [Fact]
    public void A_file_standing_where_a_folder_of_the_package_goes_is_replaced_and_the_sync_goes_on()
    {
        Publish(GameServerDir(GameId), ("lua/lua64/Main.lua", "main"), ("top.txt", "top"));
        // The package needs "lua" to be a folder, but a plain file holds that name, so the folder
        // cannot be created until the file is gone.
        WriteLocal(GameRoot + "lua", "a stray file");

        Run(Game.OnUpdateRes(GameId), "the sync");

        Assert.Equal("RES_UPDATE_COMPLETE 3", Posted[^1]);
        Assert.Equal("main", ReadLocal(GameRoot + "lua/lua64/Main.lua"));
        Assert.Equal("5", ReadLocal(GameRoot + "ResVersion.txt"));
        Assert.Single(LogOf(LogType.Warning), l => l.Contains(AppDataDir + GameRoot + "lua") && l.Contains("folder"));
    }

    /// <summary>
    /// One long line is otherwise well formed and the other has no digest, so both ways of
    /// rejecting a line are kept from logging it.
    /// </summary>
    [Theory]
    [InlineData("|" + "0123456789abcdef0123456789abcdef" + "|1")]
    [InlineData("")]
    public void A_manifest_line_past_the_length_limit_fails_the_sync_and_is_not_copied_into_the_log(string rest)
    {
        Directory.CreateDirectory(GameServerDir(GameId));
        // 1 << 20 gives a path of 1,048,576 characters, after a first line that is valid.
        File.WriteAllText(Path.Combine(GameServerDir(GameId), "files.txt"), $"lua/a.lua|{Md5("a")}|1\n" + new string('p', 1 << 20) + rest + "\n");

        Run(Game.OnUpdateRes(GameId), "the sync");

        Assert.Equal(["RES_UPDATE_FAIL 3"], Posted);
        Assert.All(Server.Requests, r => Assert.StartsWith("/Android/Game_3/files.txt", r));
        // A message quoting the bad line would run to over a million characters, far past the 2000
        // allowed here.
        Assert.All(Log, l => Assert.True(l.Length < 2000, $"a log line of {l.Length} characters"));
    }

    [Fact]
    public void A_manifest_that_cannot_be_fetched_fails_the_sync()
    {
        // Nothing has been published for this package, so the manifest request itself gets the
        // 404.
        Run(Game.OnUpdateRes(GameId), "the sync");

        Assert.Equal(["RES_UPDATE_FAIL 3"], Posted);
        Assert.Contains(LogOf(LogType.Error), l => l.StartsWith("下载资源失败 HTTP 404") && l.EndsWith(" url " + Server.BaseUrl + "/Android/Game_3/files.txt?v=5"));
    }
}
