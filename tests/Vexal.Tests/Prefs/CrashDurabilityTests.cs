/*
 * Starts a separate probe process that writes preferences into a shared temporary folder, waits
 * until it prints its ready line, and kills it so that no shutdown code can run. An engine in the
 * test process then opens the same folder and must find the values. The order matters: the probe
 * has to be ready before the kill, and dead before the folder is read.
 */
using System.Diagnostics;

namespace Vexal.Tests.Prefs;

/// <summary>Kills a process that set preferences with SIGKILL and reads them back in a new engine.</summary>
public sealed class CrashDurabilityTests : IDisposable
{
    private readonly TempFolder _dataDir = new("vexal-crash-");

    public void Dispose() => _dataDir.Dispose();

    [Fact]
    public void Values_from_ended_frames_survive_kill_nine()
    {
        using (var probe = StartProbe())
        {
            WaitForReady(probe);
            probe.Kill(entireProcessTree: true);
            probe.WaitForExit();
            // 137 is 128 + 9, the exit code for death by SIGKILL. Any other code would mean that
            // the probe ended by itself and the test proved nothing.
            Assert.Equal(137, probe.ExitCode);
        }

        using var engine = new Engine(new EngineOptions { SimulatedFrameSeconds = 1 / 60.0, PersistentDataPath = _dataDir.Path });
        Assert.Equal(42, PlayerPrefs.GetInt("score"));
        Assert.Equal(0.75f, PlayerPrefs.GetFloat("volume"));
        Assert.Equal("Ünïcode 你好 'quoted'; DROP TABLE prefs; --", PlayerPrefs.GetString("name"));
        Assert.Equal(2, PlayerPrefs.GetInt("overwritten"));
        // "unfinished" was set after the last ended frame: either outcome is allowed.
    }

    private Process StartProbe()
    {
        var probeDll = Path.Combine(AppContext.BaseDirectory, "crash-probe", "Vexal.CrashProbe.dll");
        Assert.True(File.Exists(probeDll), $"The crash probe was not built next to the tests at {probeDll}.");
        // Prefers the host that runs the current build, if the variable is set and not empty;
        // otherwise dotnet is looked up on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(probeDll);
        start.ArgumentList.Add(_dataDir.Path);
        return Process.Start(start) ?? throw new InvalidOperationException($"{dotnet} exec {probeDll} did not start.");
    }

    /// <summary>
    /// Returns once the probe has printed its ready line, and fails the test with the output
    /// collected so far if the probe exits or stays silent for 60 seconds.
    /// </summary>
    private static void WaitForReady(Process probe)
    {
        var ready = new TaskCompletionSource();
        // The two streams are read on background threads that may add lines at the same time, so
        // the queue must be thread-safe.
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        probe.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data is null)
                return;
            output.Enqueue(e.Data);
            if (e.Data == "CRASH-PROBE-READY")
                ready.TrySetResult();
        };
        probe.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                output.Enqueue(e.Data);
        };
        // An early exit also ends the wait, so a broken probe fails at once and not after the full
        // timeout. Both events may fire, which is why TrySetResult is used; HasExited below tells
        // them apart.
        probe.Exited += (_, _) => ready.TrySetResult();
        // Exited is not raised without this.
        probe.EnableRaisingEvents = true;
        probe.BeginOutputReadLine();
        // Standard error is drained as well, since a full pipe would block the probe.
        probe.BeginErrorReadLine();
        bool signalled = ready.Task.Wait(TimeSpan.FromSeconds(60));
        Assert.True(signalled && !probe.HasExited, $"The crash probe did not get ready:\n{string.Join('\n', output)}");
    }
}
