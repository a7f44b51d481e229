using System.Diagnostics;
using Vantor.Desktop.Tests.UpdateEndToEnd;

namespace Vantor.Desktop.Bench;

/// <summary>One run of a build's demo in its own empty data folder, with its output lines kept as they come.</summary>
internal sealed class AppRun : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly Lock _gate = new();
    private readonly TempFolder _data = new("vantor-desktop-bench-");

    /// <param name="appFolder">A build's output folder: vantor-demo.dll, or in builds from before the demo had its own command, vantor.dll with --demo.</param>
    public AppRun(string appFolder, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in (string[])[.. DemoCommand(appFolder), "--data-dir", _data.Combine("data"), .. args])
            start.ArgumentList.Add(arg);
        Watch = Stopwatch.StartNew();
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The demo's command in <paramref name="appFolder"/>, or null when it holds no build.</summary>
    public static string[]? FindDemo(string appFolder)
    {
        var demo = Path.Combine(appFolder, "vantor-demo.dll");
        var app = Path.Combine(appFolder, "vantor.dll");
        return File.Exists(demo) ? [demo] : File.Exists(app) ? [app, "--demo"] : null;
    }

    private static string[] DemoCommand(string appFolder) =>
        FindDemo(appFolder) ?? throw new FileNotFoundException($"There is no vantor-demo.dll or vantor.dll in {appFolder}.");

    /// <summary>Started just before the process.</summary>
    public Stopwatch Watch { get; }

    public int Id => _process.Id;

    private void Add(string? line)
    {
        if (line is not null)
            lock (_gate)
                _lines.Add(line);
    }

    public void WaitForLine(string text)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            lock (_gate)
            {
                if (_lines.Exists(l => l.Contains(text, StringComparison.Ordinal)))
                    return;
            }
            if (_process.HasExited)
                break;
            Thread.Sleep(20);
        }
        throw new TimeoutException($"The app never logged \"{text}\".");
    }

    /// <summary>Seconds from launch until the window shows what <paramref name="shows"/> looks for, pictures taken every 20 ms.</summary>
    public double SecondsUntil(Func<WindowPicture, bool> shows, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline && !_process.HasExited)
        {
            try
            {
                if (AppWindow.HasWindow(Id) && shows(AppWindow.Capture(Id)))
                    return Watch.Elapsed.TotalSeconds;
            }
            catch (InvalidOperationException)
            {
                // Not viewable yet.
            }
            Thread.Sleep(20);
        }
        throw new TimeoutException($"The window never showed {what}.");
    }

    /// <summary>CPU seconds (user and system) the process has used so far.</summary>
    public double CpuSeconds()
    {
        var fields = File.ReadAllText($"/proc/{Id}/stat").Split(')')[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // After the name: state is field 3, utime 14 and stime 15 (1-based over the whole line).
        return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        finally
        {
            _process.Dispose();
            _data.Dispose();
        }
    }
}
