/*
 * Drives the manifest, file and zip transfers of the game manager against servers that fall
 * silent, and expects each to end in its failure notification, a logged time-out and no version
 * file. The constructor sets a read time-out of one second and publishes game 3; the theory then
 * picks server and routine by the kind of stall.
 */
using Vexal;

namespace Vantor.Tests.update;

/// <summary>A content server that accepts and never answers, or stops mid-body, fails the download once the read time-out passes.</summary>
public sealed class UpdateTimeoutTests : UpdateTest
{
    private const int GameId = 3;

    public UpdateTimeoutTests()
    {
        DeploymentSettings.Use(new DeploymentSettings { WavCode = WavCode, UpdateReadTimeoutSeconds = 1 });
        Game.AddVexalGameList(GameId.ToString(), 5);
        Publish(GameServerDir(GameId), ("lua/a.lua", new string('a', 3000)));
        ZipFixture.Write(Path.Combine(ContentRoot, "Android", "Zips", "Game_3.zip"), "Game_3/lua/a.lua", "Game_3/lua/b.lua");
    }

    public enum Stall { ManifestNeverAnswered, FileStopsMidBody, ZipStopsMidBody }

    [Theory]
    [InlineData(Stall.ManifestNeverAnswered, "RES_UPDATE_FAIL 3", " url ")]
    [InlineData(Stall.FileStopsMidBody, "RES_UPDATE_FAIL 3", " filename ")]
    [InlineData(Stall.ZipStopsMidBody, "RES_DOWNLOAD_FAIL 3", " url ")]
    public void A_stalled_transfer_fails_the_update_after_the_read_time_out(Stall stall, string failure, string urlLabel)
    {
        using var silent = new SilentServer();
        using var stalling = new StallingServer(ContentRoot);
        // The published file is 3000 bytes long, so stopping after 500 leaves its body unfinished.
        stalling.StallAfter["/Android/Game_3/lua/a.lua"] = 500;
        stalling.StallAfter["/Android/Zips/Game_3.zip"] = 50;
        // One stalling server does for both mid-body cases, since the routine started below
        // decides which path is requested.
        AppConst.UpdateURL = stall == Stall.ManifestNeverAnswered ? silent.BaseUrl : stalling.BaseUrl;

        Run(stall == Stall.ZipStopsMidBody ? Game.OnDownloadZIPRes(GameId, null) : Game.OnUpdateRes(GameId), "the update gives up");

        Assert.Equal(failure, Posted[^1]);
        Assert.Contains(LogOf(LogType.Error), l => l.Contains("Request timeout: 127.0.0.1:") && l.Contains("sent nothing for 1 s") && l.Contains(urlLabel));
        Assert.Null(ReadLocal("Game_3/ResVersion.txt"));
    }
}
