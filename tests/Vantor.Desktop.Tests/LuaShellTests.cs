/*
 * Runs Lua scripts in a separate vantor process and judges them by its exit code and captured
 * output. Each test writes its script into a temporary folder with Write, and Run then starts the
 * process with a data directory inside that same folder, so tests share no data. One test covers
 * the managers and how the returned value becomes an exit code; the other walks a whole table of
 * script paths.
 */
using Vantor.TestSupport;

namespace Vantor.Desktop.Tests;

/// <summary><c>vantor --lua</c> runs in the started shell: the managers answer through LuaHelper and the script's number is the exit code.</summary>
public sealed class LuaShellTests : IDisposable
{
    private readonly TempFolder _dir = new("vantor-luashell-");

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("return 7", 7)]
    [InlineData("return 3.9", 3)]
    [InlineData("return '5'", 0)]
    [InlineData("", 0)]
    public void A_script_reaches_the_managers_through_LuaHelper_and_exits_with_the_number_it_returns(string ending, int exit)
    {
        // The doubled dollar sign makes only double braces a placeholder. With the empty ending
        // the script returns nothing, which must give exit code 0, as the text '5' must.
        var script = Write("managers.lua", $$"""
            local res = Vantor.LuaHelper.GetZelmorResManager()
            local lua = Vantor.LuaHelper.GetZelmorLuaManager()
            print("managers", tostring(res), rawequal(res, Vantor.LuaHelper.GetZelmorResManager()),
              lua.Lua ~= nil, Vantor.LuaHelper.GetZelmorGameManager() ~= nil, Vantor.LuaHelper.GetSocketClientManager() == nil)
            StartCoroutine(function() WaitForSeconds(0.05) print("waited") end)
            {{ending}}
            """);

        var (code, stdout, stderr) = Run(script);

        Assert.True(code == exit, $"exit {code}, expected {exit}: {stderr}");
        // Lua's print puts a tab between its arguments. The four trues are the repeated lookup
        // giving the same object, lua.Lua, the game manager being there, and the socket client
        // manager being nil.
        Assert.Contains("managers\tGameManager (ZelmorResourceManager)\ttrue\ttrue\ttrue\ttrue", stdout);
        Assert.Contains("waited", stdout);
    }

    [Fact]
    public void The_whole_script_facing_table_resolves_from_a_script()
    {
        // The wrapping function turns the chunk's own return into the failures list, so the script
        // can go on to print it.
        var script = Write("walk.lua", "local failures = (function()\n" + ScriptFacingTable.WalkChunk() + "\nend)()\n"
            + "for _, f in ipairs(failures) do print('unresolved ' .. f) end\nreturn #failures\n");

        var (code, stdout, stderr) = Run(script);

        Assert.True(code == 0, $"{code} paths do not resolve:\n{string.Join("\n", stdout.Split('\n').Where(l => l.StartsWith("unresolved", StringComparison.Ordinal)))}\n{stderr}");
    }

    private string Write(string name, string text)
    {
        var path = _dir.Combine(name);
        File.WriteAllText(path, text);
        return path;
    }

    private ChildProcess.Result Run(string script) =>
        VantorProcess.Run("--data-dir", _dir.Combine("data"), "--lua", script);
}
