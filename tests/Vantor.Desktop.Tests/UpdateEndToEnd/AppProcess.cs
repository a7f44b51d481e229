using System.Diagnostics;

namespace Vantor.Desktop.Tests.UpdateEndToEnd;

/// <summary>
/// A running vantor or vantor-demo process (vantor.dll or vantor-demo.dll beside the tests) whose log lines (standard output and error,
/// in the order they arrive) are read as they come, so a test can wait for a line, act while the app runs, or kill it at a chosen moment.
/// </summary>
internal sealed class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly Lock _gate = new();

    private AppProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public static AppProcess Start(params string[] args) => Run("vantor.dll", args);

    /// <summary>Starts the demo (vantor-demo) with <paramref name="args"/>.</summary>
    public static AppProcess StartDemo(params string[] args) => Run("vantor-demo.dll", args);

    private static AppProcess Run(string assembly, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assembly));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        return new AppProcess(Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started."));
    }

    /// <summary>The output lines so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
                return _lines.ToArray();
        }
    }

    public string Output => string.Join("\n", Lines);

    public bool HasExited => _process.HasExited;

    /// <summary>Waits until an output line contains <paramref name="text"/>; false when the app exits or the time runs out first.</summary>
    public bool WaitForLine(string text, TimeSpan timeout) => WaitForLines(text, 1, timeout);

    /// <summary>Waits until <paramref name="count"/> output lines contain <paramref name="text"/>; false when the app exits or the time runs out first.</summary>
    public bool WaitForLines(string text, int count, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        bool Seen() => Lines.Count(l => l.Contains(text, StringComparison.Ordinal)) >= count;
        while (DateTime.UtcNow < deadline)
        {
            if (Seen())
                return true;
            if (_process.HasExited)
            {
                _process.WaitForExit();     // drains the output
                return Seen();
            }
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>Pictures the app's window until one <paramref name="shows"/> what is wanted.</summary>
    /// <exception cref="TimeoutException">No such picture within <paramref name="timeout"/>; the message holds the app's output.</exception>
    public WindowPicture WaitForPicture(Func<WindowPicture, bool> shows, string what, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (AppWindow.HasWindow(Id) && AppWindow.Capture(Id) is var picture && shows(picture))
                return picture;
            Thread.Sleep(200);
        }
        throw new TimeoutException($"The window never showed {what}:\n{Output}");
    }

    /// <summary>Waits for the exit and returns the exit code.</summary>
    /// <exception cref="TimeoutException">The app is still running after <paramref name="timeout"/>; it is killed.</exception>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"vantor did not exit within {timeout.TotalSeconds} s. Its output:\n{Output}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Kills the app at once (SIGKILL): no frame, finally block or flush runs any more.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
            _process.Kill();
        _process.WaitForExit();
    }

    private void Add(string? line)
    {
        if (line is null)
            return;
        lock (_gate)
            _lines.Add(line);
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
