using Vantor.Desktop.Tests.Demo;

namespace Vantor.Desktop.Tests.Shipping;

/// <summary>The development tools and keys a shipped app folder must not hold, and the commands that make one.</summary>
internal static class ShippedFolder
{
    public static string RepositoryRoot { get; } = Path.GetFullPath(Path.Combine(DemoContentFolder.Repository, ".."));

    /// <summary>Each file below <paramref name="folder"/> that is a development server, the packer or a private key, with the reason; empty when none is.</summary>
    public static IReadOnlyList<string> DevelopmentFiles(string folder)
    {
        var problems = new List<string>();
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetFileName(file);
            var relative = Path.GetRelativePath(folder, file);
            if (name.StartsWith("Vantor.DevServer", StringComparison.OrdinalIgnoreCase) || name.StartsWith("vantor-devserver", StringComparison.OrdinalIgnoreCase))
                problems.Add(relative + " is a development server");
            else if (name.StartsWith("vantor-pack", StringComparison.OrdinalIgnoreCase) || name.StartsWith("vantor-demo", StringComparison.OrdinalIgnoreCase))
                problems.Add(relative + " is a development tool");
            else if (name.Equals("devserver-settings.json", StringComparison.OrdinalIgnoreCase))
                problems.Add(relative + " holds the development server's settings and key");
            else if (File.ReadAllText(file).Contains("PRIVATE KEY", StringComparison.Ordinal))
                problems.Add(relative + " holds a private key");
            else if (name.EndsWith(".deps.json", StringComparison.Ordinal) && File.ReadAllText(file) is var deps
                && (deps.Contains("Vantor.DevServer", StringComparison.Ordinal) || deps.Contains("vantor-pack", StringComparison.Ordinal)))
                problems.Add(relative + " lists a development tool among the app's dependencies");
        }
        return problems;
    }

    /// <summary>Runs <paramref name="file"/> with <paramref name="args"/> in the repository and returns its exit code and output.</summary>
    public static (int Exit, string Output) Run(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null, int timeoutSeconds = 600)
    {
        var (exit, stdout, stderr) = ChildProcess.Run(file, args, environment?.ToDictionary(e => e.Key, e => (string?)e.Value), RepositoryRoot, timeoutSeconds);
        return (exit, stdout + stderr);
    }
}
