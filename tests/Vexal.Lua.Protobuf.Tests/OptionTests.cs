/*
 * Tests how pb.option, pb.defaults and the hook functions change what pb.encode and pb.decode
 * produce. A script typically sets an option or registers a table or function first and then
 * encodes or decodes, because a setting affects the calls that come after it. LuaHost.Run joins
 * the script's results with spaces, and that text is compared with the expected string. xUnit
 * builds a new instance, and with it a new Lua state, for each test case, so cases start without
 * the settings of others.
 */
namespace Vexal.Lua.Protobuf.Tests;

/// <summary>pb.option settings, default values, default metatables and hooks.</summary>
public sealed class OptionTests : IDisposable
{
    private readonly LuaHost _lua = new("scalars.pb", "legacy.pb");

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Rows that share an option show where its output changes form. Under int64_as_number, 2^53 +
    /// 1 stays a # string because a double would round it, while 2^63 is exact and becomes a
    /// number. Under int64_as_string, 5 stays plain but 5000000000, which exceeds 32 bits, gets the
    /// # form. In hex that value is 0x12A05F200, with a minus sign placed before the 0x.
    /// </summary>
    [Theory]
    [InlineData("enum_as_name", "f_enum = 'BLUE'", "f_enum", "BLUE")]
    [InlineData("enum_as_value", "f_enum = 'BLUE'", "f_enum", "2")]
    [InlineData("int64_as_number", "f_int64 = 5000000000", "f_int64", "5000000000")]
    [InlineData("int64_as_number", "f_int64 = '#9007199254740993'", "f_int64", "#9007199254740993")]
    [InlineData("int64_as_number", "f_uint64 = '#0x8000000000000000'", "f_uint64", "9.2233720368548e+18")]
    [InlineData("int64_as_string", "f_int64 = 5", "f_int64", "5")]
    [InlineData("int64_as_string", "f_int64 = 5000000000", "f_int64", "#5000000000")]
    [InlineData("int64_as_string", "f_sfixed64 = -5000000000", "f_sfixed64", "#-5000000000")]
    [InlineData("int64_as_hexstring", "f_uint64 = 5000000000", "f_uint64", "#0x12A05F200")]
    [InlineData("int64_as_hexstring", "f_sint64 = -5000000000", "f_sint64", "#-0x12A05F200")]
    public void Decoding_options_change_how_values_look(string option, string fields, string field, string expected)
    {
        // With two dollar signs, double braces insert a C# value and single braces remain Lua
        // table syntax. The option is set before encoding, so it is in force for both the encode
        // and the decode.
        Assert.Equal(expected, _lua.Run($$"""
            pb.option "{{option}}"
            return tostring(pb.decode("test.AllTypes", pb.encode("test.AllTypes", { {{fields}} })).{{field}})
            """));
    }

    [Fact]
    public void Auto_default_values_fill_proto3_messages_but_not_proto2()
    {
        // The two spaces after false surround the empty f_string. Since # binds tighter than the
        // .. operator, the length 0 and the first proto2 result join into the single value 0|nil.
        Assert.Equal("0 0 false  RED table 0|nil nil nil", _lua.Run("""
            local t = pb.decode("test.AllTypes", "")
            local p2 = pb.decode("legacy.Settings", "")
            return t.f_int32, t.f_double, tostring(t.f_bool), t.f_string, t.f_enum, type(t.r_int32), #t.r_int32 ..
                   "|" .. tostring(p2.count), tostring(p2.name), tostring(p2.unpacked)
            """));
    }

    [Fact]
    public void Use_default_values_copies_declared_proto2_defaults()
    {
        // plain declares no default and so stays nil, and the stored unpacked value 3 is kept
        // beside the copied defaults. The default of big is beyond exact double range, hence its #
        // form.
        Assert.Equal("42 none true 0.5 MIDDLE #-9007199254740993 a\u0001b nil 3", _lua.Run("""
            pb.option "use_default_values"
            local t = pb.decode("legacy.Settings", pb.encode("legacy.Settings", { id = "x", unpacked = { 3 } }))
            return t.count, t.name, tostring(t.enabled), t.ratio, t.level, t.big, t.raw, tostring(t.plain), t.unpacked[1]
            """));
    }

    [Fact]
    public void No_default_values_leaves_missing_fields_out_unless_arrays_or_messages_are_asked_for()
    {
        // first is built before the two decode_default options are set, so both halves come from
        // one state. The default f_message is a bare table: its label is still nil, as
        // no_default_values remains in force inside it.
        Assert.Equal("nil nil nil|table 0 table nil", _lua.Run("""
            pb.option "no_default_values"
            local t = pb.decode("test.AllTypes", "")
            local first = tostring(t.f_int32) .. " " .. tostring(t.r_int32) .. " " .. tostring(t.f_message)
            pb.option "decode_default_array"
            pb.option "decode_default_message"
            local u = pb.decode("test.AllTypes", "")
            return first .. "|" .. type(u.r_int32) .. " " .. #u.r_int32 .. " " .. type(u.f_message) .. " " .. tostring(u.f_message.label)
            """));
    }

    [Fact]
    public void Use_default_metatable_serves_defaults_through_the_defaults_table()
    {
        // rawget skips the metatable, so its nil shows that count was not copied into t; the plain
        // read t.count then finds 42 through the metatable, which is the very table pb.defaults
        // returns.
        Assert.Equal("nil 42 true none", _lua.Run("""
            pb.option "use_default_metatable"
            local t = pb.decode("legacy.Settings", "")
            return tostring(rawget(t, "count")), t.count, tostring(getmetatable(t) == pb.defaults("legacy.Settings")), t.name
            """));
    }

    [Fact]
    public void Defaults_can_be_replaced_and_cleared_and_enum_options_refresh_them()
    {
        // The level default follows the enum option, first as MIDDLE and then as 5. Passing a
        // table to pb.defaults overrides the declared 42 with 7, and passing nil brings 42 back.
        Assert.Equal("MIDDLE 5|7|42", _lua.Run("""
            local before = pb.defaults("legacy.Settings").level
            pb.option "enum_as_value"
            local after = pb.defaults("legacy.Settings").level
            pb.option "enum_as_name"
            pb.option "use_default_values"
            pb.defaults("legacy.Settings", { count = 7 })
            local replaced = pb.decode("legacy.Settings", "").count
            pb.defaults("legacy.Settings", nil)
            return before .. " " .. after .. "|" .. replaced .. "|" .. pb.decode("legacy.Settings", "").count
            """));
    }

    [Fact]
    public void Array_and_map_metatables_apply_to_decoded_containers()
    {
        // The names *array and *map stand for containers in general, not for a message type, and
        // the metatables must be registered before the decode that creates the containers.
        Assert.Equal("array map", _lua.Run("""
            local am, mm = { kind = "array" }, { kind = "map" }
            pb.defaults("*array", am)
            pb.defaults("*map", mm)
            local t = pb.decode("test.AllTypes", pb.encode("test.AllTypes", { r_int32 = { 1 }, m_counts = { a = 1 } }))
            return getmetatable(t.r_int32).kind, getmetatable(t.m_counts).kind
            """));
    }

    [Fact]
    public void Encode_default_values_writes_zero_values()
    {
        // 28 is field 5 as a varint (5 * 8 + 0) and 4A is field 9 as length-delimited (9 * 8 + 2);
        // each is followed by a zero byte, the value 0 and the length 0.
        Assert.Equal("28 00 4A 00", _lua.Run("""
            pb.option "encode_default_values"
            return pb.tohex(pb.encode("test.AllTypes", { f_int32 = 0, f_string = "" }))
            """));
    }

    [Fact]
    public void Decode_hooks_run_only_when_enabled_and_their_result_replaces_the_value()
    {
        // Both hooks are registered before the first decode, yet take effect in the second, after
        // enable_hooks. The message hook receives the decoded table and the enum hook the value's
        // name. previous is nil because test.Inner had no hook before.
        Assert.Equal("nil|wrapped:x|Color:BLUE|old=nil", _lua.Run("""
            local bytes = pb.encode("test.AllTypes", { f_message = { label = "x" }, f_enum = "BLUE" })
            local previous = pb.hook("test.Inner", function(t) return "wrapped:" .. t.label end)
            pb.hook("test.Color", function(name) return "Color:" .. name end)
            local off = pb.decode("test.AllTypes", bytes)
            pb.option "enable_hooks"
            local on = pb.decode("test.AllTypes", bytes)
            return tostring(off.f_message.seen) .. "|" .. on.f_message .. "|" .. on.f_enum .. "|old=" .. tostring(previous)
            """));
    }

    [Fact]
    public void Hook_getters_and_removal_return_the_previous_hook()
    {
        // Leaving out the second argument reads the hook, while an explicit nil removes it, so the
        // two calls are not interchangeable even though both return f here.
        Assert.Equal("true true nil", _lua.Run("""
            local f = function(t) end
            pb.hook("test.Inner", f)
            local got = pb.hook("test.Inner")
            local removed = pb.hook("test.Inner", nil)
            return tostring(got == f), tostring(removed == f), tostring(pb.hook("test.Inner"))
            """));
    }

    [Fact]
    public void Encode_hooks_transform_values_before_encoding()
    {
        // The hooks must run before the values are checked against the schema: a string is no
        // test.Inner table and green is no Color name. Encode hooks have a switch of their own,
        // enable_enchooks.
        Assert.Equal("from-string GREEN", _lua.Run("""
            pb.encode_hook("test.Inner", function(v) if type(v) == "string" then return { label = v } end end)
            pb.encode_hook("test.Color", function(v) if v == "green" then return "GREEN" end end)
            pb.option "enable_enchooks"
            local t = pb.decode("test.AllTypes", pb.encode("test.AllTypes", { f_message = "from-string", f_enum = "green" }))
            return t.f_message.label, t.f_enum
            """));
    }

    [Fact]
    public void A_failing_hook_raises_an_error_naming_the_type()
    {
        // The message names the type with its leading dot, although the hook was registered
        // without one.
        Assert.Contains("decode hook of '.test.Inner' failed", _lua.Error("""
            pb.hook("test.Inner", function() error("boom") end)
            pb.option "enable_hooks"
            pb.decode("test.AllTypes", pb.encode("test.AllTypes", { f_message = { label = "x" } }))
            """));
    }

    [Fact]
    public void Unknown_options_are_refused()
    {
        // LuaHost.Error fails the test if the chunk succeeds, so silently ignoring an unknown name
        // would be caught.
        Assert.Contains("invalid option 'fast_mode'", _lua.Error("pb.option 'fast_mode'"));
    }
}
