/*
 * Times ZipUtil against the unzip program on one generated package and turns the ratio of their
 * medians into an exit code, 0 when the target is met and 1 when it is not. Run writes the archive
 * into a temporary folder, unpacks it once untimed, then lets both sides unpack it in each round,
 * each into a folder of its own. CheckSameTree compares the two results before they are deleted.
 * Everything lives below that temporary folder, which the finally block removes even when a round
 * throws.
 */
using System.Diagnostics;
using Benchmarks;

namespace Vantor.Update.Bench;

/// <summary>
/// Unpacking a 100 MB, 5,000-entry package with ZipUtil.UnzipFile against Info-ZIP "unzip -q" on the same
/// archive in the same run, alternating, warm page cache. Target: at most 1.3 times unzip's time.
/// </summary>
internal static class UnzipBenchmark
{
    private const int Entries = 5000;
    private const long ArchiveBytes = 100L * 1000 * 1000;
    private const double Target = 1.3;

    public static int Run(int rounds)
    {
        var work = Directory.CreateTempSubdirectory("vantor-unzip-bench-").FullName;
        try
        {
            var zip = Path.Combine(work, "package.zip");
            var (entries, bytes) = PackageFixture.Write(zip, Entries, ArchiveBytes);
            Console.WriteLine($"package: {entries} entries, {new FileInfo(zip).Length / 1e6:F1} MB archive, {bytes / 1e6:F1} MB unpacked");

            var ours = new List<double>();
            var theirs = new List<double>();
            // An untimed run first, so that JIT compilation and the first read of the archive
            // don't count against round 1.
            Unzip(zip, Path.Combine(work, "warm-up"));
            for (int round = 0; round < rounds; round++)
            {
                theirs.Add(Measure.Seconds(() => InfoZip(zip, Path.Combine(work, $"infozip-{round}"))));
                ours.Add(Measure.Seconds(() => Unzip(zip, Path.Combine(work, $"ours-{round}"))));
                Console.WriteLine($"round {round + 1}: ZipUtil {ours[^1]:F3} s, unzip -q {theirs[^1]:F3} s");
                // Runs outside the timed delegates, and must come before the deletes, since it
                // reads both trees.
                CheckSameTree(Path.Combine(work, $"infozip-{round}"), Path.Combine(work, $"ours-{round}"), entries);
                Directory.Delete(Path.Combine(work, $"infozip-{round}"), recursive: true);
                Directory.Delete(Path.Combine(work, $"ours-{round}"), recursive: true);
            }
            // Below 1 means ZipUtil was faster: medians of 1.2 s and 1.0 s give 1.20, within 1.3,
            // so Run returns 0.
            double ratio = Measure.Median(ours) / Measure.Median(theirs);
            Console.WriteLine($"median: ZipUtil {Measure.Median(ours):F3} s, unzip -q {Measure.Median(theirs):F3} s, ratio {ratio:F2} (target <= {Target:F2}): {(ratio <= Target ? "met" : "NOT met")}");
            return ratio <= Target ? 0 : 1;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static void Unzip(string zip, string folder)
    {
        Directory.CreateDirectory(folder);
        ZipUtil.UnzipFile(zip, folder + "/");
    }

    // A run that unpacked less than unzip did is no result.
    private static void CheckSameTree(string expected, string actual, int entries)
    {
        var want = Files(expected);
        var got = Files(actual);
        // Each file is compared as "relative path:length", sorted because enumeration order isn't
        // guaranteed; contents are not read. The count check catches files missing from both trees
        // alike.
        if (want.Length != entries || !want.SequenceEqual(got))
            throw new InvalidOperationException($"ZipUtil unpacked {got.Length} files, unzip {want.Length}, of {entries} entries: the trees differ.");

        static string[] Files(string root) =>
            Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(root, f) + ":" + new FileInfo(f).Length).Order(StringComparer.Ordinal).ToArray();
    }

    private static void InfoZip(string zip, string folder)
    {
        // The measured time includes starting the process. With -o unzip overwrites without
        // asking, so it can't stop at a prompt.
        using var process = Process.Start(new ProcessStartInfo("unzip", ["-q", "-o", zip, "-d", folder]) { RedirectStandardError = true })
            ?? throw new InvalidOperationException("unzip could not be started; install the Debian package \"unzip\".");
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"unzip exited with {process.ExitCode}: {process.StandardError.ReadToEnd()}");
    }
}
