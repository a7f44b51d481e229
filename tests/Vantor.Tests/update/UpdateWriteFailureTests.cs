/*
 * Blocks a file that an update has to write, or fills the disk under it, and checks how the game
 * manager's routine ends: with the failure notification last, the cause in the error log and no
 * partial files. The constructor publishes game 3 as loose files and as a zip with its digest;
 * each case then chooses the routine that reaches the blocked file.
 */
using Vexal;

namespace Vantor.Tests.update;

/// <summary>A zip, manifest, version or digest file that cannot be written fails the update as a failed download does, with the cause in the log.</summary>
public sealed class UpdateWriteFailureTests : UpdateTest
{
    private const int GameId = 3;

    public UpdateWriteFailureTests()
    {
        Game.AddVexalGameList(GameId.ToString(), 5);
        Publish(GameServerDir(GameId), ("lua/a.lua", "a"));
        var zips = Path.Combine(ContentRoot, "Android", "Zips");
        ZipFixture.Write(Path.Combine(zips, "Game_3.zip"), "Game_3/lua/a.lua");
        File.WriteAllText(Path.Combine(zips, "Game_3.txt"), "package digest");
    }

    public enum Step { Sync, ZipDownload, FirstInstallation }

    /// <summary>A folder stands where the file must go (this holds also for root, unlike a read-only mode).</summary>
    [Theory]
    [InlineData("Game_3/ResVersion.txt", Step.Sync, "RES_UPDATE_FAIL 3")]
    [InlineData("Game_3/files.txt", Step.Sync, "RES_UPDATE_FAIL 3")]
    [InlineData("Game_3.zip", Step.ZipDownload, "RES_DOWNLOAD_FAIL 3")]
    [InlineData("Game_3/GameRes.txt", Step.FirstInstallation, "RES_DOWNLOAD_FAIL 3")]
    public void A_file_that_cannot_be_written_fails_the_update_and_logs_why(string blocked, Step step, string failure)
    {
        // The child folder keeps the obstacle from being empty, so neither a file write nor the
        // removal of an empty folder gets past it. For "Game_3.zip" the path becomes
        // "Game_3.zip/in-the-way".
        Directory.CreateDirectory(AppDataDir + blocked + "/in-the-way");

        Run(step switch
        {
            Step.Sync => Game.OnUpdateRes(GameId),
            Step.ZipDownload => Game.OnDownloadZIPRes(GameId, null),
            _ => Game.OnDownloadGameZips(GameId),
        }, "the update ends");

        Assert.Equal(failure, Posted[^1]);
        Assert.DoesNotContain(Posted, p => p.StartsWith("RES_UPDATE_COMPLETE") || p.StartsWith("RES_DOWNLOAD_COMPLETE"));
        // Either message form will do, but it has to name the blocked file: "Game_3/files.txt" is
        // looked up as "files.txt".
        Assert.Contains(LogOf(LogType.Error), l => (l.StartsWith("下载资源失败 ") || l.StartsWith("下载资源文件出错! Error ")) && l.Contains(Path.GetFileName(blocked)));
        Assert.DoesNotContain(Log, l => l.Contains("failed and was stopped"));
        Assert.Empty(Leftovers());
    }

    [TmpfsFact]
    public void A_zip_download_onto_a_full_disk_fails_the_download_with_the_disk_error()
    {
        var zip = Path.Combine(ContentRoot, "Android", "Zips", "Game_3.zip");
        var noise = new byte[400_000];
        // Random bytes hardly compress, so the zip stays near 400,000 bytes, far more than the 128
        // KiB (131,072 bytes) mounted below.
        new Random(5).NextBytes(noise);
        ZipFixture.Write(zip, ("Game_3/noise.bin", noise));
        Directory.CreateDirectory(AppDataDir);
        TmpfsFactAttribute.Mount(AppDataDir, 128);
        try
        {
            Run(Game.OnDownloadZIPRes(GameId, null), "the download ends");

            Assert.Equal(["RES_DOWNLOAD_BEGIN 3", "RES_DOWNLOAD_FAIL 3"], Posted);
            Assert.Contains(LogOf(LogType.Error), l => l.StartsWith("下载资源文件出错! Error ") && l.Contains("No space left on device"));
            // This has to look before the unmount, while the path still shows the content of the
            // tmpfs.
            Assert.Empty(Directory.GetFiles(AppDataDir));
        }
        finally
        {
            // Unmounting in the finally block frees the folder even when an assertion above fails.
            TmpfsFactAttribute.Unmount(AppDataDir);
        }
    }
}
