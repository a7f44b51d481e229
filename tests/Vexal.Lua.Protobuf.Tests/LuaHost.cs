using System.Text;
using Vexal.Lua.Native;
using static Vexal.Lua.Native.LuaNative;

namespace Vexal.Lua.Protobuf.Tests;

/// <summary>
/// A real LuaJIT state with the pb modules preloaded and a few globals for tests: pb, slice, buffer,
/// conv, pbio, FIXTURES (the folder of the .pb files) and load(name) to load one of them.
/// </summary>
public sealed unsafe class LuaHost : IDisposable
{
    public static readonly string FixtureFolder = Path.Combine(AppContext.BaseDirectory, "Fixtures");

    private const string Prelude = """
        pb = require "pb"
        slice = require "pb.slice"
        buffer = require "pb.buffer"
        conv = require "pb.conv"
        pbio = require "pb.io"
        function fixture(name)
          local f = assert(io.open(FIXTURES .. "/" .. name, "rb"))
          local data = f:read "*a"
          f:close()
          return data
        end
        function load(name)
          assert(pb.load(fixture(name)))
        end
        """;

    private readonly IntPtr L;

    public LuaHost(params string[] fixtures)
    {
        L = luaL_newstate();
        luaL_openlibs(L);
        LuaCallback.Install(L);
        ProtobufModules.Preload(L);
        PushString(L, FixtureFolder);
        SetGlobal("FIXTURES");
        Run(Prelude);
        foreach (var name in fixtures)
            Run($"load '{name}'");
    }

    /// <summary>Runs a chunk and returns its results as text (tostring of each, joined by " "); a Lua error fails the test.</summary>
    public string Run(string code)
    {
        var (ok, text) = TryRun(code);
        if (!ok)
            throw new Xunit.Sdk.XunitException("Lua error: " + text);
        return text;
    }

    /// <summary>Runs a chunk that must raise an error and returns the error message.</summary>
    public string Error(string code)
    {
        var (ok, text) = TryRun(code);
        if (ok)
            throw new Xunit.Sdk.XunitException("expected a Lua error, got: " + text);
        return text;
    }

    /// <summary>Runs a chunk returning one string and gives its bytes.</summary>
    public byte[] Bytes(string code)
    {
        int top = lua_gettop(L);
        Load(code);
        if (lua_pcall(L, 0, 1, 0) != LuaStatus.Ok)
        {
            var message = LuaNative.ToString(L, -1);
            lua_settop(L, top);
            throw new Xunit.Sdk.XunitException("Lua error: " + message);
        }
        if (lua_type(L, -1) != LuaType.String)
            throw new Xunit.Sdk.XunitException("expected a string result");
        var p = lua_tolstring(L, -1, out var len);
        var bytes = new ReadOnlySpan<byte>(p, (int)len).ToArray();
        lua_settop(L, top);
        return bytes;
    }

    /// <summary>Sets a global string with the given bytes.</summary>
    public void SetBytes(string name, byte[] bytes)
    {
        fixed (byte* p = bytes)
            lua_pushlstring(L, p, (nuint)bytes.Length);
        SetGlobal(name);
    }

    private (bool Ok, string Text) TryRun(string code)
    {
        int top = lua_gettop(L);
        Load(code);
        LuaStatus status = lua_pcall(L, 0, LUA_MULTRET, 0);
        var parts = new List<string>();
        if (status == LuaStatus.Ok)
        {
            int n = lua_gettop(L) - top;
            for (int i = 1; i <= n; i++)
                parts.Add(Describe(top + i));
        }
        else
        {
            parts.Add(LuaNative.ToString(L, -1) ?? "(no message)");
        }
        lua_settop(L, top);
        return (status == LuaStatus.Ok, string.Join(" ", parts));
    }

    private string Describe(int idx) => lua_type(L, idx) switch
    {
        LuaType.Nil => "nil",
        LuaType.Boolean => lua_toboolean(L, idx) != 0 ? "true" : "false",
        LuaType.Number or LuaType.String => ToStringCopy(idx),
        var t => TypeName(t),
    };

    private string ToStringCopy(int idx)
    {
        lua_pushvalue(L, idx);
        var s = LuaNative.ToString(L, -1) ?? "";
        lua_pop(L, 1);
        return s;
    }

    private void Load(string code)
    {
        var bytes = Encoding.UTF8.GetBytes(code);
        var name = Encoding.UTF8.GetBytes("=test\0");
        LuaStatus status;
        fixed (byte* p = bytes)
        fixed (byte* n = name)
            status = luaL_loadbuffer(L, p, (nuint)bytes.Length, n);
        if (status != LuaStatus.Ok)
        {
            var message = LuaNative.ToString(L, -1);
            lua_pop(L, 1);
            throw new Xunit.Sdk.XunitException("Lua syntax error: " + message);
        }
    }

    private void SetGlobal(string name)
    {
        PushString(L, name);
        lua_insert(L, -2);
        lua_rawset(L, LUA_GLOBALSINDEX);
    }

    public void Dispose() => lua_close(L);
}
