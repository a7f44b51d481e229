/*
 * Makes one test case of each .lua file below the content folder and loads it into a Lua state,
 * without calling the loaded chunk.
 */
using Vexal.Lua;

namespace Vantor.Content.Tests;

/// <summary>Every script of the content folder compiles with the engine's LuaJIT.</summary>
public sealed class ScriptTests : IDisposable
{
    private readonly LuaState _lua = new();

    public static TheoryData<string> Scripts => SampleContent.Files(".lua");

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_script_compiles(string script)
    {
        var source = File.ReadAllBytes(SampleContent.PathOf(script));

        // In Lua a chunk name starting with "@" is a file name, so syntax errors name the script.
        var exception = Record.Exception(() => _lua.LoadChunk(source, "@" + script).Dispose());

        Assert.True(exception is null, $"{script} does not compile: {exception?.Message}");
    }

    public void Dispose() => _lua.Dispose();
}
