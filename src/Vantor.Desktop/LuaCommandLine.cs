namespace Vantor.Desktop;

/// <summary>
/// The shell command that runs a Lua file as this run does (scripts get it as arg[-1] and spawn
/// <c>arg[-1] .. " file.lua"</c>): this executable, through the dotnet host when started by it, with
/// the data and content folders of this run, then --lua.
/// </summary>
internal static class LuaCommandLine
{
    public static string For(DesktopOptions options) =>
        Build(Environment.ProcessPath ?? "vantor", System.Reflection.Assembly.GetEntryAssembly()?.Location ?? "", options);

    public static string Build(string processPath, string entryAssembly, DesktopOptions options)
    {
        var words = new List<string> { processPath };
        if (Path.GetFileNameWithoutExtension(processPath) == "dotnet" && entryAssembly.Length > 0)
            words.Add(entryAssembly);
        if (options.DataDir is { } data)
            words.AddRange(["--data-dir", data]);
        if (options.ContentDir is { } content)
            words.AddRange(["--content", content]);
        words.Add("--lua");
        return string.Join(' ', words.Select(Quote));
    }

    /// <summary>A word as /bin/sh reads it: as it is when it holds only safe characters, else in single quotes.</summary>
    private static string Quote(string word) =>
        word.Length > 0 && word.All(c => char.IsAsciiLetterOrDigit(c) || "-_./:=+@%,".Contains(c))
            ? word
            : "'" + word.Replace("'", "'\\''") + "'";
}
