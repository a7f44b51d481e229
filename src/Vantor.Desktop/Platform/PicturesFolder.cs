namespace Vantor.Desktop.Platform;

/// <summary>The user's pictures folder as the XDG user directories name it.</summary>
internal static class PicturesFolder
{
    private const string Key = "XDG_PICTURES_DIR";

    /// <summary>
    /// $XDG_PICTURES_DIR when set, else the folder that user-dirs.dirs (in $XDG_CONFIG_HOME, default ~/.config)
    /// names, else ~/Pictures.
    /// </summary>
    public static string Resolve()
    {
        var home = Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (Environment.GetEnvironmentVariable(Key) is { Length: > 0 } given)
            return given;
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        return FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home) ?? Path.Combine(home, "Pictures");
    }

    /// <summary>The value of XDG_PICTURES_DIR="..." in the file, with $HOME expanded; null when the file does not name one.</summary>
    private static string? FromUserDirs(string file, string home)
    {
        if (!File.Exists(file))
            return null;
        foreach (var raw in File.ReadLines(file))
        {
            var line = raw.Trim();
            if (!line.StartsWith(Key + "=", StringComparison.Ordinal))
                continue;
            var value = line[(Key.Length + 1)..].Trim('"').Replace("$HOME", home, StringComparison.Ordinal);
            return Path.IsPathRooted(value) ? value : null;
        }
        return null;
    }
}
