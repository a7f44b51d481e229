/*
 * Runs short Lua scripts that encode tables with pb, then compares the bytes as hex text and the
 * decoded values as strings. A script that returns several values yields them joined by spaces,
 * while the "|" in many expectations is put there by the script to separate checks. Some inputs
 * are built by hand with buffer.pack to get wire forms the encoder does not produce. In those, a
 * tag is the field number times 8 plus the wire type, and parentheses in the format write a length
 * before their content.
 */
namespace Vexal.Lua.Protobuf.Tests;

/// <summary>Encoding and decoding of every field kind, checked against hand-computed wire bytes.</summary>
public sealed class CodecTests : IDisposable
{
    /// <summary>
    /// The schemas behind the test, legacy and compat message names are loaded here. xUnit creates
    /// a new instance, and so a new host, for each test case.
    /// </summary>
    private readonly LuaHost _lua = new("scalars.pb", "legacy.pb", "compat.pb");

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// The first bytes are the tag: 60 is 96, field 12 with wire type 0, and 300 follows as AC 02,
    /// low seven bits first. A negative f_int32 is extended to 64 bits and takes ten bytes, while
    /// f_sint32 maps -1 to 1 and needs one. Integers that a Lua number cannot hold exactly travel
    /// as text starting with "#", in both directions. An enum number without a name, such as 7,
    /// stays a number.
    /// </summary>
    [Theory]
    [InlineData("f_double", "1.5", "09 00 00 00 00 00 00 F8 3F", "1.5")]
    [InlineData("f_float", "0.5", "15 00 00 00 3F", "0.5")]
    [InlineData("f_int64", "-1", "18 FF FF FF FF FF FF FF FF FF 01", "-1")]
    [InlineData("f_uint64", "'#18446744073709551615'", "20 FF FF FF FF FF FF FF FF FF 01", "#18446744073709551615")]
    [InlineData("f_int32", "-2", "28 FE FF FF FF FF FF FF FF FF 01", "-2")]
    [InlineData("f_int32", "'#0x7fffffff'", "28 FF FF FF FF 07", "2147483647")]
    [InlineData("f_fixed64", "1", "31 01 00 00 00 00 00 00 00", "1")]
    [InlineData("f_fixed32", "4294967295", "3D FF FF FF FF", "4294967295")]
    [InlineData("f_bool", "true", "40 01", "true")]
    [InlineData("f_string", "'hi'", "4A 02 68 69", "hi")]
    [InlineData("f_string", "12", "4A 02 31 32", "12")]
    [InlineData("f_bytes", "'\\0\\1'", "5A 02 00 01", "\0\u0001")]
    [InlineData("f_uint32", "300", "60 AC 02", "300")]
    [InlineData("f_enum", "'BLUE'", "68 02", "BLUE")]
    [InlineData("f_enum", "1", "68 01", "GREEN")]
    [InlineData("f_enum", "7", "68 07", "7")]
    [InlineData("f_sfixed32", "-1", "75 FF FF FF FF", "-1")]
    [InlineData("f_sfixed64", "-2", "79 FE FF FF FF FF FF FF FF", "-2")]
    [InlineData("f_sint32", "-1", "80 01 01", "-1")]
    [InlineData("f_sint64", "'#-9223372036854775807'", "88 01 FD FF FF FF FF FF FF FF FF 01", "#-9223372036854775807")]
    public void Scalar_fields_encode_to_the_wire_format_and_back(string field, string value, string hex, string decoded)
    {
        // The value is pasted in as Lua source, which is why string rows carry their own quotes.
        Assert.Equal($"{hex}|{decoded}", _lua.Run($$"""
            local bytes = pb.encode("test.AllTypes", { {{field}} = {{value}} })
            return pb.tohex(bytes) .. "|" .. tostring(pb.decode("test.AllTypes", bytes).{{field}})
            """));
    }

    [Fact]
    public void Proto3_skips_zero_values_but_writes_explicit_presence_fields()
    {
        // The first half is empty because zero, empty text, false, the zero enum name and an empty
        // list all write nothing. o_int32 tracks presence, so its 0 is written: 90 03 is 400,
        // field 50 with wire type 0.
        Assert.Equal("|90 03 00", _lua.Run("""
            return pb.tohex(pb.encode("test.AllTypes", { f_int32 = 0, f_string = "", f_bool = false, f_enum = "RED", r_int32 = {} })) .. "|" ..
                   pb.tohex(pb.encode("test.AllTypes", { o_int32 = 0 }))
            """));
    }

    [Fact]
    public void Repeated_fields_are_packed_or_not_as_declared_and_decode_from_either_form()
    {
        // A2 01 is 162, field 20 with wire type 2, followed by one length for all the values; A8
        // 01 is 168, field 21 with wire type 0, repeated before each value. The hand-made input
        // swaps the two forms: 160 is field 20 unpacked and 170 is field 21 packed.
        Assert.Equal("A2 01 04 01 02 AC 02|A8 01 01 A8 01 02|1,2,300|7,8|9,10", _lua.Run("""
            local packed = pb.encode("test.AllTypes", { r_int32 = { 1, 2, 300 } })
            local unpacked = pb.encode("test.AllTypes", { r_unpacked = { 1, 2 } })
            -- field 20 sent unpacked and field 21 sent packed: both still decode
            local mixed = buffer.pack("vvvv", 160, 7, 160, 8) .. buffer.pack("v(vv)", 170, 9, 10)
            local m = pb.decode("test.AllTypes", mixed)
            return pb.tohex(packed) .. "|" .. pb.tohex(unpacked) .. "|" ..
                   table.concat(pb.decode("test.AllTypes", packed).r_int32, ",") .. "|" ..
                   table.concat(m.r_int32, ",") .. "|" .. table.concat(m.r_unpacked, ",")
            """));
    }

    [Fact]
    public void Repeated_messages_strings_enums_and_doubles_round_trip()
    {
        // Names and numbers may be mixed in an enum list, and both decode as names. Within one
        // list, -5 comes back as a number and the large value as "#" text, so callers must expect
        // both types.
        Assert.Equal("a,b|x:1,y:2|RED,BLUE|0.25,-3|-5,#-9223372036854775807", _lua.Run("""
            local t = pb.decode("test.AllTypes", pb.encode("test.AllTypes", {
              r_string = { "a", "b" },
              r_message = { { label = "x", value = 1 }, { label = "y", value = 2 } },
              r_enum = { "RED", 2 },
              r_double = { 0.25, -3 },
              r_sint64 = { -5, "#-9223372036854775807" },
            }))
            local msgs = {}
            for i, m in ipairs(t.r_message) do msgs[i] = m.label .. ":" .. m.value end
            return table.concat(t.r_string, ",") .. "|" .. table.concat(msgs, ",") .. "|" ..
                   table.concat(t.r_enum, ",") .. "|" .. table.concat(t.r_double, ",") .. "|" .. table.concat(t.r_sint64, ",")
            """));
    }

    [Fact]
    public void Maps_round_trip_with_string_integer_and_boolean_keys()
    {
        // Each map pair is a small message with the key as field 1 and the value as field 2: 0A 01
        // 61 is "a" and 10 01 is 1. Only a map with one pair is compared as bytes, since the order
        // of pairs in a Lua table is not defined. 9007199254740993 is one above 2 to the power 53,
        // which a double cannot hold, so that key returns as text and is found by its type.
        Assert.Equal("F2 01 05 0A 01 61 10 01|1 2|deep #9007199254740993|yes no", _lua.Run("""
            local one = pb.encode("test.AllTypes", { m_counts = { a = 1 } })
            local t = pb.decode("test.AllTypes", pb.encode("test.AllTypes", {
              m_counts = { a = 1, b = 2 },
              m_inner = { [5] = { label = "deep" }, ["#9007199254740993"] = { label = "big" } },
              m_flags = { [true] = "yes", [false] = "no" },
            }))
            local bigKey
            for k in pairs(t.m_inner) do if type(k) == "string" then bigKey = k end end
            return pb.tohex(one) .. "|" .. t.m_counts.a .. " " .. t.m_counts.b .. "|" .. t.m_inner[5].label .. " " .. bigKey .. "|" ..
                   t.m_flags[true] .. " " .. t.m_flags[false]
            """));
    }

    [Fact]
    public void Map_entries_with_missing_key_or_value_or_reversed_order_decode()
    {
        // 242 is field 30 with wire type 2, the map itself. An entry without a key is stored under
        // the empty string, the default of a string key. That key sorts first, so keys[2] is "z",
        // whose entry has its value before its key.
        Assert.Equal("0 z 7", _lua.Run("""
            -- entry { value = 7 } (no key), entry { value = 3, key = "z" } reversed
            local data = buffer.pack("v(v v)", 242, 16, 7) .. buffer.pack("v(vv vs)", 242, 16, 3, 10, "z")
            local m = pb.decode("test.AllTypes", data).m_counts
            local keys = {}
            for k in pairs(m) do keys[#keys + 1] = tostring(k) end
            table.sort(keys)
            return m[""] and "0" or "none", keys[2], m[""]
            """));
    }

    [Fact]
    public void Oneof_decoding_keeps_only_the_last_member_and_defaults_skip_members()
    {
        // Joining two encoded messages acts like one message with both fields, so the later
        // c_number removes c_name. Decoding empty input fills f_int32 with 0 but leaves the oneof
        // members and o_int32 nil, which lets a script tell unset from zero.
        Assert.Equal("nil 5 nil 0 nil", _lua.Run("""
            local data = pb.encode("test.AllTypes", { c_name = "x" }) .. pb.encode("test.AllTypes", { c_number = 5 })
            local t = pb.decode("test.AllTypes", data)
            local empty = pb.decode("test.AllTypes", "")
            return tostring(t.c_name), t.c_number, tostring(empty.c_name), empty.f_int32, tostring(empty.o_int32)
            """));
    }

    /// <summary>
    /// The extra key under the oneof name is for reading only. With c_name = 'a' and choice =
    /// 'c_number', the bytes are C2 02 01 61, field 40 holding "a", so the member present decides.
    /// That is why a decoded table can be encoded again unchanged. Decoding into an existing table
    /// also clears the member set there before. An optional field such as o_int32 has a oneof of
    /// its own, named with a leading underscore.
    /// </summary>
    [Theory]
    [InlineData("local t = pb.decode('test.AllTypes', pb.encode('test.AllTypes', { c_name = 'a' })) return t.choice, t.c_name", "c_name a")]
    [InlineData("local t = pb.decode('test.AllTypes', pb.encode('test.AllTypes', { c_inner = { label = 'x' } })) return t.choice, t.c_inner.label", "c_inner x")]
    [InlineData("local t = pb.decode('test.AllTypes', pb.encode('test.AllTypes', { c_name = 'a' }) .. pb.encode('test.AllTypes', { c_number = 5 })) return t.choice, tostring(t.c_name)", "c_number nil")]
    [InlineData("local t = pb.decode('test.AllTypes', pb.encode('test.AllTypes', { c_number = 5 }), { choice = 'c_name', c_name = 'old' }) return t.choice, tostring(t.c_name)", "c_number nil")]
    [InlineData("return tostring(pb.decode('test.AllTypes', '').choice)", "nil")]
    [InlineData("return pb.decode('test.AllTypes', pb.encode('test.AllTypes', { o_int32 = 0 }))._o_int32", "o_int32")]
    [InlineData("return pb.decode('compat.Hand', pb.encode('compat.Hand', { chip = 4 })).pick", "chip")]
    [InlineData("return pb.tohex(pb.encode('test.AllTypes', { c_number = 5, choice = 'c_number' }))", "C8 02 05")]
    [InlineData("return pb.tohex(pb.encode('test.AllTypes', { c_name = 'a', choice = 'c_number' }))", "C2 02 01 61")]
    [InlineData("local t = pb.decode('test.AllTypes', pb.encode('test.AllTypes', { c_number = 5 })) return pb.tohex(pb.encode('test.AllTypes', t))", "C8 02 05")]
    public void Decoding_a_oneof_names_its_set_member_under_the_oneof_name_which_encoding_ignores(string code, string expected)
    {
        Assert.Equal(expected, _lua.Run(code));
    }

    /// <summary>
    /// In compat.Hand, HEARTS is number 3 and SPADES is 7, and the default of suit is HEARTS, so
    /// code must not assume that an enum defaults to 0. The option runs first in the same chunk.
    /// With enum_as_value the default appears as the number 3 instead of the name.
    /// </summary>
    [Theory]
    [InlineData("", "return table.concat(pb.decode('compat.Hand', pb.encode('compat.Hand', { packs = { 'HEARTS', 7 } })).packs, ',')", "HEARTS,SPADES")]
    [InlineData("", "return table.concat(pb.decode('test.AllTypes', pb.encode('test.AllTypes', { r_enum = { 2, 'GREEN' } })).r_enum, ',')", "BLUE,GREEN")]
    [InlineData("", "return pb.unpack(pb.encode('compat.Hand', { suit = 7 }), 'compat.Hand', 'suit')", "SPADES")]
    [InlineData("", "return table.concat(pb.unpack(pb.encode('compat.Hand', { packs = { 3 } }), 'compat.Hand', 'packs'), ',')", "HEARTS")]
    [InlineData("", "return pb.decode('test.AllTypes', '').f_enum", "RED")]
    [InlineData("", "return pb.defaults('compat.Hand').suit", "HEARTS")]
    [InlineData("pb.option 'use_default_values'", "return pb.decode('compat.Hand', '').suit", "HEARTS")]
    [InlineData("pb.option 'use_default_metatable'", "return pb.unpack('', 'compat.Hand', 'suit')", "HEARTS")]
    [InlineData("pb.option 'use_default_values'", "return pb.decode('legacy.Settings', '').level", "MIDDLE")]
    [InlineData("pb.option 'enum_as_value' pb.option 'use_default_values'", "return pb.decode('compat.Hand', '').suit", "3")]
    public void Enum_values_decode_as_names_in_every_place_a_value_appears(string option, string code, string expected)
    {
        Assert.Equal(expected, _lua.Run(option + " " + code));
    }

    /// <summary>
    /// Keys are strict but values are not: a number key for a string map is refused, while the
    /// number 5 as a string value is written as the text "5", byte 35. The errors name the field
    /// 'key' because the entry is encoded as a message of its own.
    /// </summary>
    [Theory]
    [InlineData("bets = { a = 1 }", "2A 05 0A 01 61 10 01")]
    [InlineData("bets = { [1] = 2 }", "string expected for field 'key', got number")]
    [InlineData("bets = { [true] = 2 }", "string expected for field 'key', got boolean")]
    [InlineData("seats = { [4] = 'x' }", "32 05 08 04 12 01 78")]
    [InlineData("seats = { [1.5] = 'x' }", "integer expected, got 1.5 for field 'key'")]
    [InlineData("seats = { [4] = 5 }", "32 05 08 04 12 01 35")]
    public void Map_keys_are_type_checked_without_conversion(string fields, string expected)
    {
        // Both hook settings must give the same bytes and the same errors. The script catches the
        // error and returns its message, so one comparison serves both outcomes.
        foreach (var hooks in new[] { "disable_enchooks", "enable_enchooks" })
            Assert.Contains(expected, _lua.Run($$"""
                pb.option "{{hooks}}"
                local ok, r = pcall(pb.encode, "compat.Hand", { {{fields}} })
                return ok and pb.tohex(r) or r
                """));
    }

    [Fact]
    public void Unpack_reads_extension_fields_by_name_and_among_all_fields()
    {
        // Named fields come back in the order asked for, here note before id. Without names there
        // is one result for each field in number order, absent ones included, which makes 14. The
        // extensions have the highest numbers, 100 for note and 101 for marks, so note is number
        // 13.
        Assert.Equal("n x|14 n", _lua.Run("""
            local data = pb.encode("legacy.Settings", { id = "x", note = "n", marks = { 1, 2 } })
            local all = { pb.unpack(data, "legacy.Settings") }
            return table.concat({ pb.unpack(data, "legacy.Settings", "note", "id") }, " ") .. "|" .. select("#", pb.unpack(data, "legacy.Settings")) .. " " .. all[13]
            """));
    }

    [Fact]
    public void Nested_messages_round_trip_and_repeated_submessage_fields_merge()
    {
        // When a single message field arrives twice, the second is merged into the first instead
        // of replacing it: label comes from the first copy and value from the second.
        Assert.Equal("a b c 3|merged 9", _lua.Run("""
            local t = pb.decode("test.AllTypes", pb.encode("test.AllTypes", {
              f_message = { label = "a", child = { label = "b", child = { label = "c", value = 3 } } } }))
            local m = t.f_message
            -- the same message field twice on the wire merges
            local data = pb.encode("test.AllTypes", { f_message = { label = "merged" } }) .. pb.encode("test.AllTypes", { f_message = { value = 9 } })
            local merged = pb.decode("test.AllTypes", data).f_message
            return m.label .. " " .. m.child.label .. " " .. m.child.child.label .. " " .. m.child.child.value .. "|" .. merged.label .. " " .. merged.value
            """));
    }

    [Fact]
    public void Unknown_fields_of_every_wire_type_are_skipped()
    {
        // Covers a varint, a length-prefixed string, a 32-bit and a 64-bit value, and a group:
        // field 95 opens with wire type 3, holds field 94 and closes with wire type 4. The known
        // fields come after all of these, so they decode only if each skip stops at the right
        // byte.
        Assert.Equal("7 ok", _lua.Run("""
            local unknown = buffer.pack("v v v s v d v q v", 99 * 8, 1, 98 * 8 + 2, "junk", 97 * 8 + 5, 1, 96 * 8 + 1, 2, 95 * 8 + 3)
                .. buffer.pack("v v v", 94 * 8, 5, 95 * 8 + 4)
            local t = pb.decode("test.AllTypes", unknown .. pb.encode("test.AllTypes", { f_int32 = 7, f_string = "ok" }))
            return t.f_int32, t.f_string
            """));
    }

    [Fact]
    public void Decoding_into_a_given_table_fills_it()
    {
        // The given table itself is returned, and keys that do not belong to the message survive.
        Assert.Equal("true 4 kept", _lua.Run("""
            local target = { other = "kept" }
            local result = pb.decode("test.AllTypes", pb.encode("test.AllTypes", { f_int32 = 4 }), target)
            return tostring(result == target), target.f_int32, target.other
            """));
    }

    [Fact]
    public void Proto2_writes_present_zero_values_groups_and_extensions()
    {
        // 08 00 shows that a present zero is written here, unlike a plain proto3 field. The group
        // is framed by tags instead of a length: 63 opens field 12, 68 03 is size and 64 closes
        // it. A2 06 and A8 06 are the extension fields 100 and 101.
        Assert.Equal("08 00 4A 01 78 63 68 03 64 A2 06 01 6E A8 06 01 A8 06 02|0 x 3 n 1,2", _lua.Run("""
            local bytes = pb.encode("legacy.Settings", { count = 0, id = "x", extra = { size = 3 }, note = "n", marks = { 1, 2 } })
            local t = pb.decode("legacy.Settings", bytes)
            return pb.tohex(bytes) .. "|" .. t.count .. " " .. t.id .. " " .. t.extra.size .. " " .. t.note .. " " .. table.concat(t.marks, ",")
            """));
    }

    [Fact]
    public void Proto2_repeated_fields_pack_only_when_declared_packed()
    {
        // Field 10 repeats its tag 50 before each value, whereas field 11 writes the tag 5A once,
        // then length 2 and both values.
        Assert.Equal("50 01 50 02 5A 02 03 04", _lua.Run("""
            return pb.tohex(pb.encode("legacy.Settings", { unpacked = { 1, 2 }, packed = { 3, 4 } }))
            """));
    }

    [Fact]
    public void Pack_and_unpack_work_positionally_in_field_number_order()
    {
        // The arguments fill fields 1, 2 and 3, so nil leaves f_float out of the bytes. The script
        // prints "nil" for either 0 or nil there, so this test does not fix which one unpack
        // gives. Asking by name returns values in the order of the names.
        Assert.Equal("1.5 nil 3|3 1.5", _lua.Run("""
            local bytes = pb.pack("test.AllTypes", 1.5, nil, 3)
            local a, b, c = pb.unpack(bytes, "test.AllTypes")
            local x, y = pb.unpack(bytes, "test.AllTypes", "f_int64", "f_double")
            return a .. " " .. tostring(b == 0 and "nil" or b) .. " " .. c .. "|" .. x .. " " .. y
            """));
    }

    [Fact]
    public void Encode_appends_to_a_buffer_and_decode_reads_slices_and_buffers()
    {
        // Given a buffer, encode appends to it and returns that same buffer. Each message takes
        // two bytes, so bytes 1 to 2 hold the first and the slice starting at 3 holds the second.
        Assert.Equal("true 2 5 2", _lua.Run("""
            local b = buffer.new()
            local same = pb.encode("test.Inner", { value = 2 }, b)
            pb.encode("test.Inner", { value = 5 }, b)
            local s = slice.new(b:result(), 3)
            return tostring(same == b), pb.decode("test.Inner", buffer.new(b:result(1, 2))).value, pb.decode("test.Inner", s).value, #s
            """));
    }
}
