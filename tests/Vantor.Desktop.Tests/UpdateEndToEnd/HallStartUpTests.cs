/*
 * Each test publishes version 2 of a hall, ships the app with or without an older zip, runs it
 * once and then compares the log, the installed folder and the server's requests. The server
 * object comes first because its address goes into the configuration. Any tampering with the
 * served tree follows the packing, so that the manifest still describes the untouched files.
 */
using Vantor.TestSupport;

namespace Vantor.Desktop.Tests.UpdateEndToEnd;

/// <summary>Whole headless start-ups of the app against nginx serving a packed content tree: the hall gets current and its scripts start.</summary>
public sealed class HallStartUpTests : IDisposable
{
    private static readonly Dictionary<string, string> Version1 = new()
    {
        ["a.txt"] = "alpha, first edition",
        ["b.txt"] = "beta, never changes",
        ["art/c.txt"] = "gamma, never changes",
    };

    /// <summary>
    /// Against Version1, a.txt differs and art/new.txt is added; the request list expected in the
    /// first test rests on exactly these two differences.
    /// </summary>
    private static readonly Dictionary<string, string> Version2 = new()
    {
        ["a.txt"] = "alpha, second edition",
        ["b.txt"] = "beta, never changes",
        ["art/c.txt"] = "gamma, never changes",
        ["art/new.txt"] = "added in the second version",
    };

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// installed hall.
    /// </summary>
    private readonly HallScenario _scenario = new();

    public void Dispose() => _scenario.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_first_start_installs_the_servers_hall_and_runs_LuaStart_Init(bool shipsTheVersionBefore)
    {
        using var nginx = new NginxServer(_scenario.ContentRoot);
        var server = _scenario.PublishHall(2, Version2, nginx.BaseUrl);
        // Version 1 is packed outside the served tree, so the server still offers version 2 alone.
        _scenario.Ship(nginx.BaseUrl, shipsTheVersionBefore ? _scenario.PackUnserved(1, Version1).ZipPath : null);

        var output = _scenario.RunHeadless();

        Assert.Contains(HallScenario.HallStartedLine, output);
        Assert.Empty(InstalledPackage.Mismatches(_scenario.HallDir, server.Manifest));
        Assert.Equal(File.ReadAllText(Path.Combine(server.TreePath, "files.txt")), _scenario.ReadInstalled("files.txt"));
        Assert.Equal("2", _scenario.ReadInstalled("ResVersion.txt"));
        Assert.False(File.Exists(Path.Combine(_scenario.HallDir, "res.zip")), "the unpacked zip is deleted");
        Assert.Empty(InstalledPackage.Leftovers(_scenario.DataDir));

        // The shipped older version fetches the manifest and only the two files that changed; without a
        // shipped zip the server's zip is the whole hall at its version, so no manifest is needed.
        string[] expected = shipsTheVersionBefore
            ? ["/Android/ThemeA/files.txt?v=2", "/Android/ThemeA/files.txt.md5?v=2", "/Android/ThemeA/a.txt?v=2", "/Android/ThemeA/art/new.txt?v=2"]
            : ["/Android/ThemeA/Zips/res.zip?v=2"];
        // Requests for the remote configuration are left out; what remains is the hall's content.
        var content = nginx.Requests().Where(r => !r.Path.StartsWith("/config/", StringComparison.Ordinal)).ToList();
        Assert.All(content, r => Assert.Equal(200, r.Status));
        // Both sides are sorted because files may be fetched in parallel, so their order is not
        // fixed.
        Assert.Equal(expected.Order(StringComparer.Ordinal), content.Select(r => r.Uri).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_file_that_fails_its_digest_fails_the_sync_and_neither_the_manifest_nor_the_version_is_saved()
    {
        using var nginx = new NginxServer(_scenario.ContentRoot);
        var server = _scenario.PublishHall(2, Version2, nginx.BaseUrl);
        var shipped = _scenario.PackUnserved(1, Version1);
        _scenario.Ship(nginx.BaseUrl, shipped.ZipPath);
        // Written after the packing, so the request succeeds but the content no longer matches the
        // digest in the manifest.
        File.WriteAllText(Path.Combine(server.TreePath, "a.txt"), "not the file the manifest lists");

        // The script that quits the app is never reached here, so the run lasts until its time
        // limit; five seconds keeps that short.
        var output = _scenario.RunHeadless(quitAfterSeconds: 5);

        Assert.DoesNotContain(HallScenario.HallStartedLine, output);
        Assert.True(output.Split('\n').Any(l => l.Contains("下载资源失败", StringComparison.Ordinal) && l.Contains("a.txt", StringComparison.Ordinal)), output);
        // The manifest and version of the shipped hall stay in place, so the installed folder does
        // not pass for version 2.
        Assert.Equal(File.ReadAllText(Path.Combine(shipped.TreePath, "files.txt")), _scenario.ReadInstalled("files.txt"));
        Assert.Equal("1", _scenario.ReadInstalled("ResVersion.txt"));
        Assert.NotEqual("not the file the manifest lists", _scenario.ReadInstalled("a.txt"));
        Assert.Empty(InstalledPackage.Leftovers(_scenario.DataDir));
        // Shows that the file really was requested, so the failure comes from its content and not
        // from a sync that never started.
        Assert.Contains(nginx.Requests(), r => r.Uri == "/Android/ThemeA/a.txt?v=2");
    }

    [Fact]
    public void Twelve_changed_files_are_fetched_with_never_more_than_five_requests_in_flight()
    {
        var before = Enumerable.Range(1, 12).ToDictionary(i => $"file{i:D2}.txt", i => $"file {i}, first edition");
        var after = Enumerable.Range(1, 12).ToDictionary(i => $"file{i:D2}.txt", i => $"file {i}, second edition");
        // The delay holds each response open long enough for requests to overlap; without it they
        // could finish one by one and the peak would say nothing about the limit.
        using var counting = new ContentServer(_scenario.ContentRoot) { Delay = TimeSpan.FromMilliseconds(150) };
        var server = _scenario.PublishHall(2, after, counting.BaseUrl);
        _scenario.Ship(counting.BaseUrl, _scenario.PackUnserved(1, before).ZipPath);

        var output = _scenario.RunHeadless();

        Assert.Contains(HallScenario.HallStartedLine, output);
        Assert.Empty(InstalledPackage.Mismatches(_scenario.HallDir, server.Manifest));
        // The manifest's name also begins with "file", so it and its md5 are filtered out. The
        // comparison keeps duplicates, so a file fetched twice would fail it.
        Assert.Equal(after.Keys.Select(name => "/Android/ThemeA/" + name).Order(StringComparer.Ordinal),
            counting.Paths.Where(p => p.StartsWith("/Android/ThemeA/file", StringComparison.Ordinal) && !p.EndsWith("files.txt", StringComparison.Ordinal) && !p.EndsWith("files.txt.md5", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        // Twelve files are enough to fill five slots: a higher peak means the limit is broken, a
        // lower one that the downloads do not use it fully.
        Assert.Equal(5, counting.MaxInFlight);
    }
}
