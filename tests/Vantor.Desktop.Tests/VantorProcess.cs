using System.Diagnostics;

namespace Vantor.Desktop.Tests;

/// <summary>Runs the built vantor executable (vantor.dll beside the tests) and collects its output.</summary>
internal static class VantorProcess
{
    public static (int Exit, string Out, string Err) Run(params string[] args) => Run(args, unset: []);

    /// <summary>Runs vantor with <paramref name="args"/> and without the environment variables <paramref name="unset"/>.</summary>
    public static (int Exit, string Out, string Err) Run(string[] args, string[] unset)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var name in unset)
            start.Environment.Remove(name);
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "vantor.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("vantor did not exit within 60 s.");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
