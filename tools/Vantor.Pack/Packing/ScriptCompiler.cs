using System.Text.RegularExpressions;
using Vexal.Lua;

namespace Vantor.Pack;

/// <summary>
/// Compiles each script with the app's Lua (without running it), so that a package never ships a script
/// the app cannot load. One state serves a whole package.
/// </summary>
public sealed partial class ScriptCompiler : IDisposable
{
    private static readonly Lock s_compile = new();
    private LuaState? _lua;

    /// <summary>The compile error of the script at <paramref name="sourcePath"/> (file, line and Lua's message), or null when it compiles.</summary>
    public PackError? Check(string sourcePath, byte[] script)
    {
        lock (s_compile)
        {
            _lua ??= new LuaState();
            try
            {
                using var chunk = _lua.LoadChunk(script, "@" + sourcePath);
                return null;
            }
            catch (LuaException e)
            {
                var match = Position().Match(e.LuaMessage);
                return match.Success
                    ? new PackError(sourcePath, int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), "does not compile: " + e.LuaMessage[match.Length..].Trim())
                    : new PackError(sourcePath, null, "does not compile: " + e.LuaMessage);
            }
        }
    }

    public void Dispose()
    {
        lock (s_compile)
        {
            _lua?.Dispose();
            _lua = null;
        }
    }

    /// <summary>The "name:line:" Lua puts before a compile error.</summary>
    [GeneratedRegex(@"^.*?:(\d+):")]
    private static partial Regex Position();
}
