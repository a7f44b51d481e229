/*
 * Finds out whether this machine lets the test process mount a tmpfs, by mounting and unmounting
 * one on a scratch folder, and gives the tests that carry the attribute a skip reason when it does
 * not. A test that does run calls the same mount and unmount helpers on its own folder and has to
 * pair them itself.
 */
using System.Diagnostics;

namespace Vantor.Tests.update;

/// <summary>A test that mounts a small tmpfs (as root); skipped with the reason when mounting is not allowed here.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    /// <summary>
    /// The probe runs on first use and its answer is kept for later attributes; null means that
    /// mounting works.
    /// </summary>
    private static readonly Lazy<string?> s_whyUnavailable = new(Probe);

    public TmpfsFactAttribute()
    {
        if (s_whyUnavailable.Value is { } reason)
            Skip = reason;
    }

    /// <summary>Mounts a tmpfs of <paramref name="kilobytes"/> KiB on the (existing) folder.</summary>
    public static void Mount(string folder, int kilobytes) => Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder);

    public static void Unmount(string folder) => Run("umount", folder);

    private static string? Probe()
    {
        var folder = Directory.CreateTempSubdirectory("vantor-tmpfs-probe-").FullName;
        try
        {
            Mount(folder, 64);
            Unmount(folder);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return "a small full disk needs a tmpfs mount, which is not allowed here: " + e.Message;
        }
        finally
        {
            // This delete is not recursive, so it needs the folder empty and no longer mounted.
            Directory.Delete(folder);
        }
    }

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException(program + " could not be started");
        // Standard error is drained before the wait, because a child blocked on a full pipe would
        // not exit.
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(" ", args)} exited with {process.ExitCode}: {error.Trim()}");
    }
}
