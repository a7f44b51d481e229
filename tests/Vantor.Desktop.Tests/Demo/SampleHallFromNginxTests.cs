/*
 * Packs the sample content into a tree, serves it with a local nginx, and starts the app headless
 * with a shipped folder whose config points at that server. The order is fixed: the tree must
 * exist before it is served, and the config needs both the server's address and the packed hall's
 * version. The server's request list then shows what the app fetched.
 */
using Vantor.Demo;
using Vantor.Desktop.Tests.UpdateEndToEnd;
using Vantor.Pack;
using Vantor.TestSupport;

namespace Vantor.Desktop.Tests.Demo;

/// <summary>The sample content as an operator serves it: packed by vantor-pack and served by nginx, the app starts the sample hall from it.</summary>
public sealed class SampleHallFromNginxTests : IDisposable
{
    private readonly TempFolder _folder = new("vantor-nginx-hall-");

    [Fact]
    public void The_sample_hall_installs_from_nginx_and_its_scripts_start()
    {
        var tree = _folder.Combine("tree");
        var key = DeploymentSettings.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Deployment.json")), "Deployment.json").WavCode;
        // Single also checks that the build yields exactly one hall package.
        var hall = ContentTreeBuilder.Build(DemoContentFolder.Repository, tree, key, ContentPacker.Theme, SilentProgress.Instance)
            .Single(p => p.Kind is PackageKind.Hall);
        using var nginx = new NginxServer(tree);
        ContentPacker.Config(tree, nginx.BaseUrl, hall.Version);
        var shipped = _folder.Combine("StreamingAssets");
        DemoContent.CopyFolder(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"), shipped);
        // Written after the copy, so that this address is the one the app finds.
        File.WriteAllText(Path.Combine(shipped, "Config", "config.xml"), $"<Config><Url url=\"{nginx.BaseUrl}\" /></Config>");

        using var app = AppProcess.Start("--headless", "--content", shipped, "--data-dir", _folder.Combine("data"));

        Assert.True(app.WaitForLine("hall scripts loaded", TimeSpan.FromSeconds(60)), app.Output);
        var requests = nginx.Requests().Select(r => r.Path).ToArray();
        Assert.Contains("/config/domain", requests);
        Assert.Contains("/Android/ThemeA/Zips/res.zip", requests);
        // A single missing file fails the test, even if the hall starts without it.
        Assert.All(nginx.Requests(), r => Assert.Equal(200, r.Status));
    }

    public void Dispose() => _folder.Dispose();
}
