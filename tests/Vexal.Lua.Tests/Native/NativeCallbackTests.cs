/*
 * Registers a managed function in a bare Lua state and checks that its results and its exceptions
 * reach Lua correctly. The constructor opens the state, installs the callback support and
 * publishes Divide as the global divide. Run then loads and calls a piece of Lua code and turns
 * the outcome into a string, with a prefix for errors. A managed exception is caught inside Divide
 * and handed to LuaCallback.Fail, so the script sees an ordinary Lua error.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vexal.Lua.Native;
using static Vexal.Lua.Native.LuaNative;

namespace Vexal.Lua.Tests.Native;

/// <summary>The raw pattern other modules build on: a managed lua_CFunction behind the error wrapper.</summary>
public sealed unsafe class NativeCallbackTests : IDisposable
{
    private readonly IntPtr L;

    public NativeCallbackTests()
    {
        L = luaL_newstate();
        luaL_openlibs(L);
        LuaCallback.Install(L);
        // Install comes before the first PushWrapped on this state. The wrapped function is left
        // on the stack, where SetGlobal takes it.
        LuaCallback.PushWrapped(L, &Divide);
        SetGlobal("divide");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Divide(IntPtr L)
    {
        // An exception must not leave a method called from native code, so everything, the
        // argument check included, is inside the try.
        try
        {
            // The check looks at the actual type, so even a numeric string such as '7' is refused
            // rather than converted.
            if (lua_type(L, 1) != LuaType.Number || lua_type(L, 2) != LuaType.Number)
                throw new ArgumentException("bad argument to 'divide' (two numbers expected)");
            long b = lua_tointeger(L, 2);
            lua_pushinteger(L, lua_tointeger(L, 1) / b); // b == 0 throws DivideByZeroException
            lua_pushinteger(L, lua_tointeger(L, 1) % b);
            // The number returned tells Lua how many pushed values are results: 7 and 2 give 3 and
            // 1.
            return 2;
        }
        catch (Exception e)
        {
            return LuaCallback.Fail(L, e);
        }
    }

    private void SetGlobal(string name)
    {
        // The name is pinned only for the call, and lua_setfield pops the value it stores.
        fixed (byte* n = LuaText.CString(name))
            lua_setfield(L, LUA_GLOBALSINDEX, n);
    }

    private string Run(string code)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(code);
        LuaStatus status;
        fixed (byte* p = bytes)
        fixed (byte* n = LuaText.CString("=test"))
            status = luaL_loadbuffer(L, p, (nuint)bytes.Length, n);
        Assert.Equal(LuaStatus.Ok, status);
        // One result is requested, and a failure also leaves one value, the message, so the top of
        // the stack is read in both cases. It is read before the stack is cleared.
        status = lua_pcall(L, 0, 1, 0);
        var result = LuaNative.ToString(L, -1) ?? "";
        lua_settop(L, 0);
        return status == LuaStatus.Ok ? result : "error: " + result;
    }

    [Fact]
    public void Managed_function_returns_all_its_results() =>
        Assert.Equal("3 1", Run("local q, r = divide(7, 2) return q .. ' ' .. r"));

    [Theory]
    [InlineData("local q = divide(1, 0) return q", "error: test:1: Attempted to divide by zero.")]
    [InlineData("local q = divide('x', 1) return q", "error: test:1: bad argument to 'divide' (two numbers expected)")]
    public void Managed_failure_is_an_ordinary_Lua_error_at_the_caller_line(string code, string expected) =>
        Assert.Equal(expected, Run(code));

    [Fact]
    public void Failure_is_catchable_and_the_state_goes_on()
    {
        Assert.Equal("false|test:2: Attempted to divide by zero.|5",
            Run("""
                local ok, err = pcall(divide, 1, 0)
                local ok2, err2 = pcall(function() local q = divide(1, 0) return q end)
                return tostring(ok) .. '|' .. err2 .. '|' .. divide(10, 2)
                """));
        Assert.Equal(0, lua_gettop(L));
    }

    public void Dispose() => lua_close(L);
}
