using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using ICSharpCode.SharpZipLib.Zip;
using Vantor.Pack;
using Vantor.TestSupport;
using Xunit.Abstractions;

namespace Vantor.Desktop.Tests.UpdateEndToEnd;

/// <summary>
/// Reliability of the first start: the app is killed (SIGKILL) at a random moment of unpacking the
/// shipped zip (a random time into it) or of the manifest sync that follows (once a random number of
/// its downloads has begun), then started again; every restart must end with every file as the
/// server's manifest lists it and the hall started. The number of runs and the seed come from
/// VANTOR_KILL_RUNS (default 20) and VANTOR_KILL_SEED (default: random; printed with every report).
/// </summary>
public sealed partial class KillAndRestartTests(ITestOutputHelper output) : IDisposable
{
    private const int Files = 300;
    private const int FileBytes = 16 * 1024;
    private const string UnzipBegins = "DownloadComplete 0";
    private const string DownloadBegins = "开始下载资源";

    private readonly HallScenario _scenario = new();

    public void Dispose() => _scenario.Dispose();

    [Fact]
    public void Every_restart_after_a_kill_during_unpacking_or_sync_ends_with_the_servers_files_and_the_hall_started()
    {
        using var nginx = new NginxServer(_scenario.ContentRoot);
        var server = _scenario.PublishHall(2, Contents(edition: 2), nginx.BaseUrl);
        _scenario.Ship(nginx.BaseUrl, _scenario.PackUnserved(1, Contents(edition: 1)).ZipPath);
        KillAndRestart(server, run => run % 2 == 0);
    }

    /// <summary>
    /// A shipped zip of the server's own version whose manifest and version file come first (as another
    /// zip tool may order them): a kill mid-unpack must not leave a package that restarts take as current.
    /// </summary>
    [Fact]
    public void Every_restart_after_a_kill_while_unpacking_a_current_zip_with_its_manifest_first_ends_with_the_servers_files()
    {
        using var nginx = new NginxServer(_scenario.ContentRoot);
        var server = _scenario.PublishHall(2, Contents(edition: 2), nginx.BaseUrl);
        _scenario.Ship(nginx.BaseUrl, ManifestFirst(server.ZipPath, Path.Combine(_scenario.Dir, "manifest-first.zip")));
        KillAndRestart(server, _ => true);
    }

    /// <summary>
    /// Kills a first start (SIGKILL) during unpacking (a random time into it) or during the sync (once a
    /// random number of its downloads began), as <paramref name="duringUnzip"/> says for each run, and
    /// checks every restart.
    /// </summary>
    private void KillAndRestart(PackResult server, Func<int, bool> duringUnzip)
    {
        int runs = EnvironmentNumber("VANTOR_KILL_RUNS") ?? 20;
        int seed = EnvironmentNumber("VANTOR_KILL_SEED") ?? Random.Shared.Next();
        var random = new Random(seed);
        var unzip = UnzipDuration();
        var report = new StringBuilder($"seed {seed}; unpacking takes {unzip.TotalMilliseconds:F0} ms\n");
        int interrupted = 0;
        for (int run = 0; run < runs; run++)
        {
            bool inUnzip = duringUnzip(run);
            var delay = unzip * random.NextDouble();
            int downloads = random.Next(1, Files + 1);
            Directory.Delete(_scenario.DataDir, recursive: true);
            using (var app = _scenario.Start(headless: true))
            {
                bool reached = inUnzip
                    ? app.WaitForLine(UnzipBegins, TimeSpan.FromSeconds(30))
                    : app.WaitForLines(DownloadBegins, downloads, TimeSpan.FromSeconds(30));
                Assert.True(reached, $"run {run}: the moment to kill never came.\n{report}{app.Output}");
                if (inUnzip)
                    Thread.Sleep(delay);
                app.Kill();
                if (!app.Output.Contains(HallScenario.HallStartedLine, StringComparison.Ordinal))
                    interrupted++;
            }
            var moment = inUnzip ? $"{delay.TotalMilliseconds:F0} ms into the unpacking" : $"once download {downloads} of {Files} began";
            report.Append(CultureInfo.InvariantCulture, $"run {run}: killed {moment}; manifest {(_scenario.ReadInstalled("files.txt") is null ? "not unpacked yet" : "there")}, version file {_scenario.ReadInstalled("ResVersion.txt") ?? "missing"}\n");

            var restart = _scenario.RunHeadless();
            var wrong = InstalledPackage.Mismatches(_scenario.HallDir, server.Manifest);
            Assert.True(restart.Contains(HallScenario.HallStartedLine, StringComparison.Ordinal) && wrong.Count == 0 && _scenario.ReadInstalled("ResVersion.txt") == "2",
                $"{report}after the restart: {wrong.Count} files wrong ({string.Join("; ", wrong.Take(5))}), version {_scenario.ReadInstalled("ResVersion.txt")}\n{restart}");
            Assert.Equal(File.ReadAllText(Path.Combine(server.TreePath, "files.txt")), _scenario.ReadInstalled("files.txt"));
            Assert.Empty(InstalledPackage.Leftovers(_scenario.DataDir));
        }
        output.WriteLine($"{report}{interrupted} of {runs} kills came before the hall started");
        // Kills that came after the hall had started tested nothing; most must have cut a phase short.
        Assert.True(interrupted * 2 >= runs, $"only {interrupted} of {runs} kills came before the hall started:\n{report}");
    }

    /// <summary>A copy of the zip with the manifest and the version file as its first entries.</summary>
    private static string ManifestFirst(string zipPath, string copyPath)
    {
        string[] control = ["files.txt", "ResVersion.txt"];
        using var source = new ZipFile(zipPath);
        var entries = source.Cast<ZipEntry>().Where(e => e.IsFile).OrderBy(e => Array.IndexOf(control, e.Name) is var i && i >= 0 ? i : control.Length).ToList();
        Assert.Equal(control, entries.Take(2).Select(e => e.Name));
        using var copy = new ZipOutputStream(File.Create(copyPath));
        foreach (var entry in entries)
        {
            copy.PutNextEntry(new ZipEntry(entry.Name) { DateTime = entry.DateTime, Size = entry.Size });
            using (var data = source.GetInputStream(entry))
                data.CopyTo(copy);
            copy.CloseEntry();
        }
        return copyPath;
    }

    /// <summary>One uninterrupted first start: how long the unpacking takes, from the app's own log times.</summary>
    private TimeSpan UnzipDuration()
    {
        var lines = _scenario.RunHeadless().Split('\n');
        TimeSpan At(string text) => LogTime(lines.First(l => l.Contains(text, StringComparison.Ordinal)));
        var duration = At("ExtractCompleted 0") - At(UnzipBegins);
        return duration < TimeSpan.Zero ? duration + TimeSpan.FromDays(1) : duration;     // past midnight
    }

    private static TimeSpan LogTime(string line) =>
        TimeSpan.ParseExact(LogTimePattern().Match(line).Value, @"hh\:mm\:ss\.fff", CultureInfo.InvariantCulture);

    /// <summary>Files of base64 text of random bytes (a deterministic edition each): they hardly compress, so unpacking takes a while.</summary>
    private static Dictionary<string, string> Contents(int edition)
    {
        var random = new Random(edition);
        var bytes = new byte[FileBytes * 3 / 4];
        return Enumerable.Range(0, Files).ToDictionary(i => $"part{i / 50}/file{i:D3}.txt", _ =>
        {
            random.NextBytes(bytes);
            return Convert.ToBase64String(bytes);
        });
    }

    private static int? EnvironmentNumber(string name) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;

    [GeneratedRegex(@"^\d\d:\d\d:\d\d\.\d{3}")]
    private static partial Regex LogTimePattern();
}
