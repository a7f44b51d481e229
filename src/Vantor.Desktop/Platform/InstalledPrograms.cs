namespace Vantor.Desktop.Platform;

/// <summary>
/// What "installed" means on the desktop: an executable file of that name in one of the folders of PATH.
/// Only plain file names are looked up; anything with a path separator is never installed.
/// </summary>
internal static class InstalledPrograms
{
    public static bool IsInstalled(string name, string? searchPath)
    {
        if (name.Length == 0 || name is "." or ".." || name.Contains('/') || name.Contains('\0'))
            return false;
        foreach (var folder in (searchPath ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate) && IsExecutable(candidate))
                return true;
        }
        return false;
    }

    private static bool IsExecutable(string path) =>
        OperatingSystem.IsWindows() || (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
}
