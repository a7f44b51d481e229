/*
 * Times the game manager's sync against curl on one generated package served by nginx. Run builds
 * the package once, then each round lets curl fetch it, checks the files, lets the in-process sync
 * fetch it and checks those too, deleting both results so that the next round starts from nothing.
 * The medians of the two sides decide the exit code: 0 when the ratio meets the target, 1 when it
 * does not. Wrong files on either side throw instead of yielding a time.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Benchmarks;
using Vantor.TestSupport;

namespace Vantor.Update.Bench;

/// <summary>
/// The manifest sync of a package of 2,000 files of 8 KiB from nginx on loopback (the game manager's
/// OnUpdateRes in-process, a real engine stepping frames) against curl fetching the same URLs with
/// --parallel --parallel-max 5, alternating in the same run. Target: at most 1.2 times curl's time.
/// </summary>
internal static class SyncBenchmark
{
    private const int FileCount = 2000;
    private const int FileBytes = 8 * 1024;
    private const int GameId = 1;
    private const int Version = 2;
    private const double Target = 1.2;

    public sealed record Options(int Rounds, int? FramesPerSecond)
    {
        /// <summary>
        /// Options may come in either order, and a repeated one overrides the earlier: "3 --fps 60"
        /// gives 3 rounds at 60 frames per second. A trailing --fps without a value falls through
        /// to the unknown-option error.
        /// </summary>
        public static Options Parse(string[] args)
        {
            var options = new Options(5, null);
            for (int i = 0; i < args.Length; i++)
            {
                options = args[i] switch
                {
                    "--fps" when i + 1 < args.Length => options with { FramesPerSecond = Positive(args[++i], "--fps") },
                    var rounds when int.TryParse(rounds, out _) => options with { Rounds = Positive(rounds, "the number of rounds") },
                    var other => throw new ArgumentException($"unknown sync option \"{other}\""),
                };
            }
            return options;
        }

        /// <summary>
        /// NumberStyles.None refuses signs and spaces, so "-3" passes the looser integer test in
        /// Parse but is rejected here with a message about rounds.
        /// </summary>
        private static int Positive(string text, string what) =>
            int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : throw new ArgumentException($"{what} must be a whole number above zero, not \"{text}\"");
    }

    public static int Run(Options options)
    {
        // Taken before InProcessSync is created, because its constructor points Console.Out at a
        // null writer and later results would vanish.
        var report = Console.Out;
        var work = Directory.CreateTempSubdirectory("vantor-sync-bench-").FullName;
        try
        {
            var contentRoot = Path.Combine(work, "server");
            var package = new ContentPacker(scrambleKey: "unused: scripts stay plain").Game(contentRoot, GameId, Version, Sources());
            using var nginx = new NginxServer(contentRoot);
            var urls = package.Manifest.Select(f => (Url: $"{nginx.BaseUrl}/Android/Game_{GameId}/{f.Path}?v={Version}", f.Path)).ToList();
            report.WriteLine($"package: {package.Manifest.Count} files, {package.StoredBytes / 1e6:F1} MB, from nginx at {nginx.BaseUrl}; frames {(options.FramesPerSecond is { } fps ? $"paced at {fps} per second" : "unpaced")}");

            // Declared inside the try, so the engine and then nginx are disposed before the
            // finally block deletes the folder they work in.
            using var sync = new InProcessSync(Path.Combine(work, "data"), nginx.BaseUrl, options.FramesPerSecond);
            var ours = new List<double>();
            var theirs = new List<double>();
            // Round 0 is an untallied warm-up of both sides, so the default of 5 rounds makes six
            // passes.
            for (int round = 0; round <= options.Rounds; round++)
            {
                var curlFolder = Path.Combine(work, "curl");
                // The measured time includes writing curl's config file and starting its process;
                // the check that follows is outside it.
                double curl = Measure.Seconds(() => Curl(urls, curlFolder, work));
                CheckCurl(curlFolder, package.Manifest);
                Directory.Delete(curlFolder, recursive: true);

                double shell = Measure.Seconds(() => sync.Sync(GameId, Version));
                var wrong = InstalledPackage.Mismatches(sync.PackageFolder(GameId), package.Manifest);
                if (wrong.Count > 0)
                    throw new InvalidOperationException($"the sync left {wrong.Count} files wrong, for example {wrong[0]}");
                // Without this the next round would find the files already installed and time
                // something other than a full fetch.
                sync.Forget(GameId);
                if (round == 0)
                {
                    report.WriteLine($"warm-up: sync {shell:F3} s, curl {curl:F3} s");
                    continue;
                }
                ours.Add(shell);
                theirs.Add(curl);
                report.WriteLine($"round {round}: sync {shell:F3} s, curl {curl:F3} s");
            }
            // Above 1 means the sync is slower: medians of 0.66 s and 0.60 s give 1.10, which
            // meets the target.
            double ratio = Measure.Median(ours) / Measure.Median(theirs);
            report.WriteLine($"median: sync {Measure.Median(ours):F3} s, curl --parallel-max 5 {Measure.Median(theirs):F3} s, ratio {ratio:F2} (target <= {Target:F2}): {(ratio <= Target ? "met" : "NOT met")}");
            return ratio <= Target ? 0 : 1;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>2,000 files of random bytes in 20 folders (deterministic).</summary>
    private static Dictionary<string, byte[]> Sources()
    {
        var random = new Random(20261223);
        var sources = new Dictionary<string, byte[]>();
        for (int i = 0; i < FileCount; i++)
        {
            var bytes = new byte[FileBytes];
            random.NextBytes(bytes);
            // File 1234 lands in files/part12/file1234.bin, a hundred files to a folder.
            sources[$"files/part{i / 100:D2}/file{i:D4}.bin"] = bytes;
        }
        return sources;
    }

    private static void Curl(IReadOnlyList<(string Url, string Path)> urls, string folder, string work)
    {
        // The config pairs each url line with the output line after it, which keeps 2,000
        // addresses off the command line.
        var config = new StringBuilder();
        foreach (var (url, path) in urls)
            config.Append("url = \"").Append(url).Append("\"\noutput = \"").Append(Path.Combine(folder, path)).Append("\"\n");
        var configPath = Path.Combine(work, "curl.config");
        File.WriteAllText(configPath, config.ToString());
        // With --fail an HTTP error gives a failing exit code rather than a saved error page, and
        // --create-dirs rebuilds the folder tree deleted after the previous round.
        var start = new ProcessStartInfo("curl", ["--parallel", "--parallel-max", "5", "--silent", "--show-error", "--fail", "--create-dirs", "--config", configPath]) { RedirectStandardError = true };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("curl could not be started; install the Debian package \"curl\".");
        // Read to the end before waiting: curl could block on a full error pipe while this side
        // waited for it to exit.
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"curl exited with {process.ExitCode}: {errors}");
    }

    // A curl run that fetched less is no result either.
    private static void CheckCurl(string folder, IReadOnlyList<(string Path, string Md5, long Size)> manifest)
    {
        var wrong = InstalledPackage.Mismatches(folder, manifest);
        if (wrong.Count > 0)
            throw new InvalidOperationException($"curl left {wrong.Count} files wrong, for example {wrong[0]}");
    }
}
