namespace Vantor.Desktop.Tests;

/// <summary>Runs the built vantor executable (vantor.dll beside the tests) and collects its output.</summary>
internal static class VantorProcess
{
    public static ChildProcess.Result Run(params string[] args) => Run(args, unset: []);

    /// <summary>Runs vantor with <paramref name="args"/> and without the environment variables <paramref name="unset"/>.</summary>
    public static ChildProcess.Result Run(string[] args, string[] unset) =>
        ChildProcess.RunBeside("vantor.dll", args, unset.ToDictionary(name => name, _ => (string?)null), timeoutSeconds: 60);
}
