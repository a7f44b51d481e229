/*
 * Checks how LuaState resolves dotted names such as "a.b.c" when it writes a global, registers a
 * function or calls one by name. Writes may create missing tables but must refuse to replace a
 * value in the middle of the path, while calls follow __index metamethods as a script would.
 * Several tests run a small script after the failure to show that the state still works.
 */
namespace Vexal.Lua.Tests.Runtime;

/// <summary>Dotted global paths: writes refuse to step through non-tables, calls by name look names up as Lua indexing does.</summary>
public sealed class GlobalPathTests : IDisposable
{
    private readonly LuaState _lua = new();

    /// <summary>
    /// In "a.b.c" the step a.b holds 5 and cannot contain c, so the write is refused there. In
    /// "a.b" the number is the last step and is simply overwritten. For "fresh.table.value" nothing
    /// exists yet, so both tables on the way have to be created.
    /// </summary>
    [Theory]
    // (script run first, path set, the step named in the error)
    [InlineData("a = { b = 5 }", "a.b.c", "\"a.b\" holds a number")]
    [InlineData("a = { b = 5 }", "a.b", null)]
    [InlineData("x = 7", "x.f", "\"x\" holds a number")]
    [InlineData("x = 'text'", "x.y.z", "\"x\" holds a string")]
    [InlineData("", "fresh.table.value", null)]
    public void Setting_a_path_through_a_non_table_is_refused_and_the_state_stays_usable(string setup, string path, string? refusedStep)
    {
        _lua.DoString(setup);
        if (refusedStep is null)
        {
            _lua.SetGlobal(path, 42);
            Assert.Equal(42.0, _lua.GetGlobal(path));
            return;
        }
        var error = Assert.Throws<ArgumentException>(() => _lua.SetGlobal(path, 42));
        Assert.Contains($"Cannot set \"{path}\"", error.Message);
        Assert.Contains(refusedStep, error.Message);
        Assert.Equal(3.0, _lua.DoString("return 1 + 2")[0]);
    }

    [Fact]
    public void Registering_a_function_below_a_non_table_is_refused()
    {
        _lua.DoString("x = 7");
        var error = Assert.Throws<ArgumentException>(() => _lua.RegisterFunction("x.f", _ => 0));
        Assert.Contains("\"x\" holds a number", error.Message);
        // The refused registration must leave the old value of x in place.
        Assert.Equal(7.0, _lua.GetGlobal("x"));
        // Tools does not exist beforehand, so registering has to create it. The callback pushes 9
        // and returns 1, the number of results it left on the Lua stack.
        _lua.RegisterFunction("Tools.f", L => { Vexal.Lua.Native.LuaNative.lua_pushinteger(L, 9); return 1; });
        Assert.Equal(9.0, _lua.DoString("return Tools.f()")[0]);
    }

    [Fact]
    public void Calls_by_name_find_functions_through_metatables_and_keep_them_cached()
    {
        // Three lookups that a raw table read would miss: Derived finds Inherited in Base, Proxy
        // builds a function for whatever key is asked, and Lazy exists only through the metatable
        // of _G.
        _lua.DoString("""
            Base = {}
            Base.__index = Base
            function Base.Inherited(x) return "base " .. x end
            Derived = setmetatable({}, Base)
            Proxy = setmetatable({}, { __index = function(_, key) return function() return "proxied " .. key end end })
            setmetatable(_G, { __index = function(_, key) if key == "Lazy" then return { Ready = function() return "lazy" end } end end })
            """);

        Assert.Equal(new object?[] { "base 1" }, _lua.CallFunction("Derived.Inherited", "1"));
        Assert.Equal(new object?[] { "proxied Anything" }, _lua.CallFunction("Proxy.Anything"));
        Assert.Equal(new object?[] { "lazy" }, _lua.CallFunction("Lazy.Ready"));
        // A function found through a metatable must be cached under its dotted name too, so both
        // lookups give one handle.
        Assert.Same(_lua.GetFunction("Derived.Inherited"), _lua.GetFunction("Derived.Inherited"));
    }

    [Fact]
    public void A_name_through_a_value_that_cannot_be_indexed_is_a_missing_function()
    {
        _lua.DoString("a = { b = 5 } s = 'text'");
        using var log = new LogCapture();
        // Here a.b is 5, so looking up c in it fails; the next call finds the 5 itself, which is
        // no function. Both yield null and a log entry, not an exception.
        Assert.Null(_lua.CallFunction("a.b.c"));
        Assert.Null(_lua.CallFunction("a.b"));
        Assert.Contains("Lua function a.b.c not exists", log.Messages);
        Assert.Contains("Lua function a.b not exists", log.Messages);
    }

    [Fact]
    public void An_index_metamethod_that_fails_is_a_script_error_not_a_crash()
    {
        _lua.DoString("Broken = setmetatable({}, { __index = function() error('lookup broke') end })");
        // Unlike a missing name, an error raised inside __index must reach the caller with the
        // script's own message.
        var error = Assert.Throws<LuaException>(() => _lua.CallFunction("Broken.Init"));
        Assert.Contains("lookup broke", error.LuaMessage);
        Assert.Equal(3.0, _lua.DoString("return 1 + 2")[0]);
    }

    public void Dispose() => _lua.Dispose();
}
