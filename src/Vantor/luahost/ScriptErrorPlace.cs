using System.Globalization;
using System.Text.RegularExpressions;

namespace Vantor;

/// <summary>Where a script error happened: the script's file and line, from the "name:line:" that Lua puts before its message.</summary>
public static partial class ScriptErrorPlace
{
    /// <summary>" (file PATH, line N)" for an error message that starts with a script's name and line, the file found on the search list; "" otherwise.</summary>
    public static string Describe(string message, ZelmorLuaManager? lua)
    {
        var match = Position().Match(message);
        if (!match.Success)
            return "";
        var name = match.Groups[1].Value;
        var line = int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
        var file = lua?.Loader is { } loader ? loader.FindFile(name, ".lua") ?? loader.FindFile(name, ".luac") : null;
        return $" (file {file ?? name}, line {line})";
    }

    [GeneratedRegex(@"^(?:.*?: )?([^\s:]+):(\d+):")]
    private static partial Regex Position();
}
