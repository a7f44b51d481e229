namespace Vexal.Lua.Protobuf.Tests;

/// <summary>pb.state: several type databases, each with its own types and options.</summary>
public sealed class StateTests : IDisposable
{
    private readonly LuaHost _lua = new();

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void States_keep_their_own_types_and_options()
    {
        Assert.Equal("true nil .Point|2|GREEN|nil|1", _lua.Run("""
            load 'plain.pb'
            local first = pb.state()
            local old = pb.state(nil)          -- the next use makes a fresh database
            local fresh_has_point = pb.type "Point"
            load 'scalars.pb'
            pb.option "enum_as_value"
            local second = pb.state(first)
            local has_point = pb.type "Point"
            local bytes = pb.encode("Point", { x = 2 })
            local x = pb.decode("Point", bytes).x
            pb.state(second)
            local value = pb.decode("test.AllTypes", "\104\1").f_enum
            pb.option "enum_as_name"
            local name = pb.decode("test.AllTypes", "\104\1").f_enum
            pb.state(first)
            return tostring(old == first), tostring(fresh_has_point), has_point .. "|" .. x .. "|" .. name .. "|" .. tostring(pb.type "test.Color") .. "|" .. value
            """));
    }

    [Fact]
    public void A_discarded_state_is_collected_and_its_replacement_starts_empty()
    {
        Assert.Equal("nil pb.State", _lua.Run("""
            load 'plain.pb'
            pb.state(nil)
            collectgarbage()
            collectgarbage()
            return tostring(pb.type "Point"), (tostring(pb.state()):match "^pb.State")
            """));
    }

    [Fact]
    public void A_hook_that_swaps_the_state_mid_decode_does_not_break_the_decode()
    {
        Assert.Equal("x nil", _lua.Run("""
            load 'scalars.pb'
            pb.hook("test.Inner", function(t) pb.state(nil) collectgarbage() return t end)
            pb.option "enable_hooks"
            local t = pb.decode("test.AllTypes", pb.encode("test.AllTypes", { f_message = { label = "x" }, f_int32 = 3 }))
            return t.f_message.label, tostring(pb.type "test.Inner")
            """));
    }
}
