/*
 * Checks how an interrupted package download is taken up again. Received bytes go to a ".download"
 * file with an ".info" file beside it that holds the address and the validator, and the next
 * attempt asks the server for the range behind the bytes already held. The tests cover a stalled
 * transfer that resumes, a zip that changed on the server and a part that is already whole. The
 * stalling server cuts the transfers and records the Range header of each request.
 */
namespace Vantor.Tests.update;

/// <summary>Package zips go to a file as they arrive, and a download cut short goes on from where it stopped.</summary>
public sealed class ZipDownloadTests : UpdateTest
{
    private const int GameId = 3;
    private const string ZipUrlPath = "/Android/Zips/Game_3.zip";
    /// <summary>
    /// This has to stay below the size of the zip. The 300,000 random bytes hardly compress, so the
    /// cut at 200,000 falls inside the body.
    /// </summary>
    private const int StopAfter = 200_000;

    private readonly byte[] _noise = new byte[300_000];
    private readonly string _zip;
    private readonly StallingServer _stalling;

    public ZipDownloadTests()
    {
        DeploymentSettings.Use(new DeploymentSettings { WavCode = WavCode, UpdateReadTimeoutSeconds = 1 });
        Game.AddVexalGameList(GameId.ToString(), 5);
        new Random(7).NextBytes(_noise);
        _zip = ZipFixture.Write(Path.Combine(ContentRoot, "Android", "Zips", "Game_3.zip"), ("Game_3/noise.bin", _noise), ("Game_3/lua/a.lua", "a"u8.ToArray()));
        _stalling = new StallingServer(ContentRoot);
        AppConst.UpdateURL = _stalling.BaseUrl;
    }

    private string Partial => AppDataDir + "Game_3.zip.download";

    private static long SizeOf(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;

    [Fact]
    public void A_zip_download_that_stops_is_on_disk_so_far_and_the_next_download_asks_only_for_the_rest()
    {
        _stalling.StallAfter[ZipUrlPath] = StopAfter;
        var first = Game.StartTask(Game.OnDownloadZIPRes(GameId, null));
        // The file is measured while the transfer still hangs, which shows that bytes reach the
        // disk as they arrive. Up to 64 KiB may still be in a buffer, so 200,000 - 65,536 =
        // 134,464 bytes are enough here; the exact size is checked once the download has failed.
        RunUntil(() => _stalling.Stalled == 1 && SizeOf(Partial) >= StopAfter - 64 * 1024, "the received part of the zip is on disk");
        RunUntil(() => first.IsFinished, "the stalled download fails");
        Assert.Equal(["RES_DOWNLOAD_BEGIN 3", "RES_DOWNLOAD_FAIL 3"], Posted);
        Assert.Equal(StopAfter, SizeOf(Partial));

        // Without this the second request would stall as well.
        _stalling.StallAfter.Clear();
        Run(Game.OnDownloadZIPRes(GameId, null), "the second download");
        RunUntil(() => Posted.Contains("RES_DOWNLOAD_EXTRACT_COMPLETE 3"), "the zip is unpacked");

        // The first request carries no range; the second asks for everything from byte 200,000 on.
        Assert.Equal([null, $"bytes={StopAfter}-"], _stalling.Requests.Select(r => r.Range));
        Assert.Equal(_noise, File.ReadAllBytes(AppDataDir + "Game_3/noise.bin"));
        Assert.False(File.Exists(AppDataDir + "Game_3.zip"));
        Assert.Empty(Leftovers());
    }

    [Fact]
    public void A_partial_zip_that_the_server_no_longer_has_is_downloaded_whole()
    {
        _stalling.CutOnceAfter[ZipUrlPath] = StopAfter;
        Run(Game.OnDownloadZIPRes(GameId, null), "the cut download");
        Assert.Equal(StopAfter, SizeOf(Partial));
        // The server's zip changes under the same address: its validator no longer matches.
        ZipFixture.Write(_zip, ("Game_3/lua/a.lua", "a, rebuilt"u8.ToArray()));

        // The rebuilt zip is far smaller than the 200,000 bytes kept, so joining the two could not
        // give a readable archive; the old part has to be dropped.
        Run(Game.OnDownloadZIPRes(GameId, null), "the second download");
        RunUntil(() => Posted.Contains("RES_DOWNLOAD_EXTRACT_COMPLETE 3"), "the zip is unpacked");

        Assert.Equal("a, rebuilt", ReadLocal("Game_3/lua/a.lua"));
        Assert.Equal(["RES_DOWNLOAD_BEGIN 3", "RES_DOWNLOAD_FAIL 3", "RES_DOWNLOAD_BEGIN 3", "RES_DOWNLOAD_COMPLETE 3", "RES_DOWNLOAD_EXTRACT_COMPLETE 3"], Posted);
        Assert.Empty(Leftovers());
    }

    [Fact]
    public void A_partial_zip_that_is_already_whole_is_downloaded_again_when_the_server_refuses_the_range()
    {
        // A kill after the last byte but before the rename: the part holds the whole zip.
        var whole = File.ReadAllBytes(_zip);
        Directory.CreateDirectory(AppDataDir);
        File.WriteAllBytes(Partial, whole);
        // The text has to equal what a real download would have left, or the part is not resumed:
        // the address with the version 5 registered in the constructor, a line break, then the
        // quoted MD5 of the zip.
        File.WriteAllText(Partial + ".info", AppConst.WebUrl + "Zips/Game_3.zip?v=5\n\"" + Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(whole)) + "\"");

        Run(Game.OnDownloadZIPRes(GameId, null), "the download");
        RunUntil(() => Posted.Contains("RES_DOWNLOAD_EXTRACT_COMPLETE 3"), "the zip is unpacked");

        // A range that starts at the length of the zip lies one past its last byte and cannot be
        // served, so a second request without a range must follow.
        Assert.Equal([$"bytes={whole.Length}-", null], _stalling.Requests.Select(r => r.Range));
        Assert.Equal(_noise, File.ReadAllBytes(AppDataDir + "Game_3/noise.bin"));
        Assert.Empty(Leftovers());
    }

    public override void Dispose()
    {
        _stalling.Dispose();
        base.Dispose();
    }
}
