using Vantor.TestSupport;

namespace Vantor.Desktop.Tests.UpdateEndToEnd;

/// <summary>The app in a real window: the hall zip cannot be downloaded, the player is asked, and OK retries once the server is back.</summary>
[Collection(PointerInputCollection.Name)]
public sealed class UnreachableServerWindowTests : IDisposable
{
    private readonly HallScenario _scenario = new();

    public void Dispose() => _scenario.Dispose();

    [WindowFact]
    public void A_failed_hall_download_asks_the_player_and_OK_downloads_again_once_the_server_is_back()
    {
        // The configuration comes from one nginx; the content server it names is not running yet.
        using var config = new NginxServer(_scenario.ContentRoot);
        using var content = new NginxServer(_scenario.ContentRoot, start: false);
        var server = _scenario.PublishHall(3, new Dictionary<string, string> { ["a.txt"] = "alpha" }, content.BaseUrl);
        _scenario.Ship(config.BaseUrl, hallZip: null);

        using var app = _scenario.Start(headless: false);
        Assert.True(app.WaitForLine("DownloadFail 0", TimeSpan.FromSeconds(30)), app.Output);
        Assert.Contains(app.Lines, l => l.Contains("下载资源文件出错!", StringComparison.Ordinal) && l.Contains("/Android/ThemeA/Zips/res.zip?v=3", StringComparison.Ordinal));
        Thread.Sleep(1000);                          // the box is up and nothing retries by itself
        Assert.Equal(1, DownloadsBegun(app));

        content.Start();
        AppWindow.Click(app.Id, LoadingBox.OkX, LoadingBox.OkY);

        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(HallScenario.QuitAfterSeconds + 30)));
        Assert.Contains(HallScenario.HallStartedLine, app.Output);
        Assert.Equal(2, DownloadsBegun(app));
        Assert.Empty(InstalledPackage.Mismatches(_scenario.HallDir, server.Manifest));
        Assert.Equal(["/Android/ThemeA/Zips/res.zip?v=3"], content.Requests().Select(r => r.Uri));
    }

    private static int DownloadsBegun(AppProcess app) => app.Lines.Count(l => l.Contains("DownloadBegin 0", StringComparison.Ordinal));
}
