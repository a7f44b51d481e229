using System.Diagnostics;

namespace Vantor.Tests.platform;

/// <summary>
/// Makes the log manager's file refuse writes for want of space: its folder moves onto a small tmpfs
/// filled up with a filler file when this process may mount one (root), otherwise its file is swapped
/// for /dev/full. <see cref="Free"/> gives the space back.
/// </summary>
internal sealed class FullDisk : IDisposable
{
    private readonly string? _mount;
    private readonly Action _free;

    private FullDisk(string? mount, Action free) => (_mount, _free) = (mount, free);

    public static FullDisk For(ZelmorLogManager logs)
    {
        var mount = Directory.CreateTempSubdirectory("vantor-fulldisk-").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", mount))
        {
            logs.LogDirPath = mount + "/";
            logs.Initlize();
            var filler = Path.Combine(mount, "filler");
            Fill(filler);
            return new FullDisk(mount, () => File.Delete(filler));
        }
        Directory.Delete(mount);
        var (fs, writer) = (logs.fs, logs.writer);
        logs.fs = new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        logs.writer = new StreamWriter(logs.fs);
        return new FullDisk(null, () => (logs.fs, logs.writer) = (fs, writer));
    }

    public void Free() => _free();

    private static void Fill(string path)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true)
                file.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    private static bool Run(string program, params string[] arguments)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var argument in arguments)
                start.ArgumentList.Add(argument);
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (_mount is null)
            return;
        Run("umount", "-l", _mount);
        Directory.Delete(_mount);
    }
}
