using System.Diagnostics;

namespace Vexal.TestSupport;

/// <summary>Runs a program to its end for a test and collects what it wrote.</summary>
public static class ChildProcess
{
    /// <summary>The exit code and the standard output and error of a finished run.</summary>
    public readonly record struct Result(int Exit, string Out, string Err);

    /// <summary>
    /// Runs <paramref name="file"/> with <paramref name="args"/>, with <paramref name="environment"/> set on top of
    /// the test's environment (a null value removes the variable), and waits for it to end.
    /// </summary>
    /// <exception cref="TimeoutException">It did not end within <paramref name="timeoutSeconds"/>; it is killed with its children.</exception>
    public static Result Run(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null,
        string? workingDirectory = null, int timeoutSeconds = 120)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (workingDirectory is not null)
            start.WorkingDirectory = workingDirectory;
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{file} could not be started.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not end within {timeoutSeconds} s.");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Runs the .NET program <paramref name="assembly"/> built beside the tests ("vantor.dll", say) with <paramref name="args"/>.</summary>
    /// <inheritdoc cref="Run(string, IEnumerable{string}, IReadOnlyDictionary{string, string?}?, string?, int)"/>
    public static Result RunBeside(string assembly, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 120) =>
        Run("dotnet", [Path.Combine(AppContext.BaseDirectory, assembly), .. args], environment, timeoutSeconds: timeoutSeconds);
}
