using System.Security.Cryptography;

namespace Vantor.TestSupport;

/// <summary>Compares an installed package folder with the manifest of the server's package.</summary>
public static class InstalledPackage
{
    /// <summary>Every file of the manifest that is missing below <paramref name="packageRoot"/> or holds other bytes, described; empty when all match.</summary>
    public static IReadOnlyList<string> Mismatches(string packageRoot, IEnumerable<(string Path, string Md5, long Size)> manifest)
    {
        var problems = new List<string>();
        foreach (var (path, md5, _) in manifest)
        {
            var local = Path.Combine(packageRoot, path);
            if (!File.Exists(local))
                problems.Add(path + " is missing");
            else if (Md5(local) is var actual && !string.Equals(actual, md5, StringComparison.OrdinalIgnoreCase))
                problems.Add($"{path} has MD5 {actual}, the manifest {md5}");
        }
        return problems;
    }

    /// <summary>Files below the folder whose names say they are unfinished writes (temporary or partial files).</summary>
    public static IReadOnlyList<string> Leftovers(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                .Where(f => f.EndsWith(".vantor-tmp", StringComparison.Ordinal) || f.EndsWith(".unzip-part", StringComparison.Ordinal) || f.EndsWith(".download", StringComparison.Ordinal))
                .Select(f => Path.GetRelativePath(folder, f)).ToList()
            : [];

    public static string Md5(string path)
    {
        using var file = File.OpenRead(path);
        return Convert.ToHexStringLower(MD5.HashData(file));
    }
}
