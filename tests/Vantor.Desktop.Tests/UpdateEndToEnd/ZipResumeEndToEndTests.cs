/*
 * Runs the headless app twice against one nginx server and one data folder to prove that a hall
 * zip cut off by a kill is resumed. The first run is slowed down and killed once part of the zip
 * is on disk. The second must start the hall while fetching just the missing bytes, which nginx's
 * request record confirms.
 */
using Vantor.TestSupport;

namespace Vantor.Desktop.Tests.UpdateEndToEnd;

/// <summary>A first start killed while it downloads the hall zip from nginx goes on from where it stopped when started again.</summary>
public sealed class ZipResumeEndToEndTests : IDisposable
{
    private const string ZipPath = "/Android/ThemeA/Zips/res.zip";

    private readonly HallScenario _scenario = new();

    public void Dispose() => _scenario.Dispose();

    [Fact]
    public void A_zip_download_cut_short_by_a_kill_resumes_with_a_range_request_and_the_hall_starts()
    {
        using var nginx = new NginxServer(_scenario.ContentRoot, limitRate: "1m");
        var random = new Random(11);
        var bytes = new byte[12 * 1024];
        // Base64 of random bytes packs to about three quarters at best, so 200 files of 12 KiB
        // still make a zip of some 2.4 MB, leaving time to kill the app after 256 KiB.
        var files = Enumerable.Range(0, 200).ToDictionary(i => $"part{i / 50}/file{i:D3}.txt", _ =>
        {
            random.NextBytes(bytes);
            return Convert.ToBase64String(bytes);
        });
        var server = _scenario.PublishHall(2, files, nginx.BaseUrl);
        _scenario.Ship(nginx.BaseUrl, hallZip: null);
        var partial = Path.Combine(_scenario.HallDir, "res.zip.download");

        using (var app = _scenario.Start(headless: true))
        {
            Assert.True(app.WaitForLine("DownloadBegin 0", TimeSpan.FromSeconds(30)), app.Output);
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (!(File.Exists(partial) && new FileInfo(partial).Length >= 256 * 1024))
            {
                Assert.True(DateTime.UtcNow < deadline && !app.HasExited, "the zip download never got part-way:\n" + app.Output);
                Thread.Sleep(20);
            }
            app.Kill();
        }
        long kept = new FileInfo(partial).Length;
        long whole = new FileInfo(server.ZipPath).Length;
        // A complete file would leave nothing to resume, so the kill must land strictly before the
        // end.
        Assert.InRange(kept, 1, whole - 1);
        // Drops the first run's requests, or Assert.Single below would see two for the zip.
        nginx.ClearRequests();

        var output = _scenario.RunHeadless();

        Assert.Contains(HallScenario.HallStartedLine, output);
        Assert.Empty(InstalledPackage.Mismatches(_scenario.HallDir, server.Manifest));
        Assert.Empty(InstalledPackage.Leftovers(_scenario.DataDir));
        var zip = Assert.Single(nginx.Requests(), r => r.Path == ZipPath);
        Assert.Equal((206, whole - kept), (zip.Status, zip.BodyBytes));
    }
}
