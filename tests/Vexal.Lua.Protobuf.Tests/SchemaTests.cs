/*
 * Tests what pb.load makes of descriptor sets and what pb.type, pb.types, pb.field, pb.fields,
 * pb.enum and pb.typefmt then report. The tests begin with an empty schema registry and load the
 * fixtures they need from Lua, because which files are loaded, and in what order, is part of what
 * is tested. The later tests load descriptor.pb so that pb can decode, build and re-encode
 * descriptor sets itself and hand the bytes back to pb.load. Results come back as text that
 * LuaHost.Run joins with spaces.
 */
namespace Vexal.Lua.Protobuf.Tests;

/// <summary>Loading schemas, type and field information, imports across files, the descriptor schema itself.</summary>
public sealed class SchemaTests : IDisposable
{
    private readonly LuaHost _lua = new();

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void Load_reports_success_with_the_offset_after_the_data()
    {
        // The second result is the 1-based position just past the input, hence the length plus
        // one.
        Assert.Equal("true true", _lua.Run("""
            local data = fixture "scalars.pb"
            local ok, n = pb.load(data)
            return tostring(ok), tostring(n == #data + 1)
            """));
    }

    [Fact]
    public void Type_names_resolve_with_or_without_the_leading_dot()
    {
        _lua.Run("load 'scalars.pb' load 'plain.pb'");
        // pb.type returns the full name, the base name and the kind, which t joins; the extra
        // parentheses around the other calls cut the results down to the first. Point has no
        // package, so its full name is just a dot and the name.
        Assert.Equal(".test.Inner Inner message|.test.Inner|.Point Point message|.Point|.test.Color Color enum|.test.AllTypes.MCountsEntry MCountsEntry map|nil",
            _lua.Run("""
            local function t(name) return table.concat({ pb.type(name) }, " ") end
            return t("test.Inner") .. "|" .. (pb.type(".test.Inner")) .. "|" .. t("Point") .. "|" .. (pb.type(".Point")) .. "|" ..
                   t("test.Color") .. "|" .. t("test.AllTypes.MCountsEntry") .. "|" .. tostring(pb.type("test.Nothing"))
            """));
    }

    [Fact]
    public void Types_iterates_every_loaded_type()
    {
        _lua.Run("load 'plain.pb'");
        // The order of iteration does not matter here, because plain.pb defines a single type.
        Assert.Equal(".Point:Point:message", _lua.Run("""
            local all = {}
            for name, base, kind in pb.types() do all[#all + 1] = name .. ":" .. base .. ":" .. kind end
            return table.concat(all, ",")
            """));
    }

    /// <summary>
    /// A field can be looked up by name or by number. The fourth value is the declared default, nil
    /// in these rows. The label tells packed from repeated, and a map field counts as repeated
    /// entries. Members of a oneof add its name and index: o_int32, a proto3 optional field, sits
    /// in a oneof of its own, _o_int32, with index 1 after choice at 0.
    /// </summary>
    [Theory]
    [InlineData("'f_int32'", "f_int32 5 int32 nil optional")]
    [InlineData("9", "f_string 9 string nil optional")]
    [InlineData("'f_message'", "f_message 10 .test.Inner nil optional")]
    [InlineData("'r_int32'", "r_int32 20 int32 nil packed")]
    [InlineData("'r_unpacked'", "r_unpacked 21 int32 nil repeated")]
    [InlineData("'m_counts'", "m_counts 30 .test.AllTypes.MCountsEntry nil repeated")]
    [InlineData("'c_number'", "c_number 41 int32 nil optional choice 0")]
    [InlineData("'o_int32'", "o_int32 50 int32 nil optional _o_int32 1")]
    [InlineData("'missing'", "nil")]
    public void Field_reports_name_number_type_default_label_and_oneof(string field, string expected)
    {
        _lua.Run("load 'scalars.pb'");
        Assert.Equal(expected, _lua.Run($"return pb.field('test.AllTypes', {field})"));
    }

    [Fact]
    public void Fields_iterates_in_field_number_order_with_declared_defaults()
    {
        _lua.Run("load 'legacy.pb'");
        // pb.fields gives defaults as declaration text: raw shows a backslash and 001 rather than
        // the byte itself, and big has no # mark. Fields without a default yield nil, which must
        // become an empty string because Lua cannot concatenate nil.
        Assert.Equal("count=42,name=none,enabled=true,ratio=0.5,level=MIDDLE,big=-9007199254740993,raw=a\\001b,plain=,id=,unpacked=,packed=,extra=,note=,marks=",
            _lua.Run("""
            local all = {}
            for name, number, type, default in pb.fields("legacy.Settings") do all[#all + 1] = name .. "=" .. (default or "") end
            return table.concat(all, ",")
            """));
    }

    [Fact]
    public void Enum_maps_names_to_numbers_and_back()
    {
        _lua.Run("load 'scalars.pb'");
        // Name to number and number to name use the same function, and a miss in either direction
        // gives nil instead of an error.
        Assert.Equal("2 GREEN nil nil", _lua.Run("return pb.enum('test.Color', 'BLUE'), pb.enum('test.Color', 1), tostring(pb.enum('test.Color', 9)), tostring(pb.enum('test.Color', 'PINK'))"));
    }

    /// <summary>
    /// What the number means depends on the input. For a type name or a format letter it is the
    /// descriptor type code, so int32 gives 5 and sint64 gives 18; for a wire type name it is the
    /// wire type, so 32bit also gives 5. An exclamation mark stands where there is no format
    /// letter, and -1 marks unknown input. A loaded type name gives message 11 even when it names
    /// an enum, as .test.Color shows.
    /// </summary>
    [Theory]
    [InlineData("int32", "i 5")]
    [InlineData("sint64", "J 18")]
    [InlineData("double", "F 1")]
    [InlineData("bytes", "s 12")]
    [InlineData("enum", "v 14")]
    [InlineData("group", "! 10")]
    [InlineData("i", "int32 5")]
    [InlineData("Y", "sfixed64 16")]
    [InlineData("s", "string 9")]
    [InlineData("Z", "! -1")]
    [InlineData(".test.Inner", "message 11")]
    [InlineData("test.Inner", "message 11")]
    [InlineData(".test.Color", "message 11")]
    [InlineData(".test.Missing", "! -1")]
    [InlineData("varint", "v 0")]
    [InlineData("64bit", "q 1")]
    [InlineData("32bit", "d 5")]
    [InlineData("gstart", "! 3")]
    [InlineData("", "! -1")]
    public void Typefmt_maps_letters_type_names_and_wire_type_names_with_their_codes(string input, string expected)
    {
        _lua.Run("load 'scalars.pb'");
        Assert.Equal(expected, _lua.Run($"return pb.typefmt '{input}'"));
    }

    /// <summary>
    /// One loop serves enums and messages alike. An unknown type ends the loop at once without an
    /// error, which gives the empty string in the last row.
    /// </summary>
    [Theory]
    [InlineData("test.Color", "RED=0,GREEN=1,BLUE=2")]
    [InlineData("compat.Suit", "HEARTS=3,SPADES=7")]
    [InlineData("compat.Hand", "suit=1,packs=2,card=3,chip=4,bets=5,seats=6")]
    [InlineData("compat.Nothing", "")]
    public void Fields_iterates_enum_values_as_name_number_pairs_like_message_fields(string type, string expected)
    {
        _lua.Run("load 'scalars.pb' load 'compat.pb'");
        Assert.Equal(expected, _lua.Run($$"""
            local all = {}
            for name, number in pb.fields "{{type}}" do all[#all + 1] = name .. "=" .. number end
            return table.concat(all, ",")
            """));
    }

    /// <summary>
    /// As with message fields, the key may be a name or a number, but an enum value yields just two
    /// results.
    /// </summary>
    [Theory]
    [InlineData("'SPADES'", "SPADES 7")]
    [InlineData("3", "HEARTS 3")]
    [InlineData("'CLUBS'", "nil")]
    public void Field_of_an_enum_gives_a_value_name_and_number(string key, string expected)
    {
        _lua.Run("load 'compat.pb'");
        Assert.Equal(expected, _lua.Run($"return pb.field('compat.Suit', {key})"));
    }

    /// <summary>
    /// Runs the same code before and after scalars.pb loads. In the first row the unknown label is
    /// dropped, leaving 0A 00, an empty field 1; afterwards 0A 03 0A 01 78 holds three bytes,
    /// themselves field 1 with length 1 and the letter x. The second row decodes those same bytes,
    /// written as decimal escapes. pb.field knows the name .test.Inner from the reference alone,
    /// while pb.type gives nil until the definition arrives.
    /// </summary>
    [Theory]
    [InlineData("return pb.tohex(pb.encode('outer.space.Holder', { inner = { label = 'x' } }))", "0A 00", "0A 03 0A 01 78")]
    [InlineData("local h = pb.decode('outer.space.Holder', '\\10\\3\\10\\1x') return type(h.inner), tostring(h.inner.label)", "table nil", "table x")]
    [InlineData("local h = pb.decode('outer.space.Holder', pb.encode('outer.space.Holder', { nested = { items = { { f_int32 = 3 } } } })) return #h.nested.items, tostring(h.nested.items[1].f_int32)", "1 nil", "1 3")]
    [InlineData("return pb.field('outer.space.Holder', 'inner')", "inner 1 .test.Inner nil optional", "inner 1 .test.Inner nil optional")]
    [InlineData("return tostring(pb.type 'test.Inner')", "nil", ".test.Inner")]
    public void A_message_type_named_before_its_file_loads_is_empty_until_then_and_complete_after(string code, string before, string after)
    {
        _lua.Run("load 'imported.pb'");
        // Using the incomplete type here, before the second load, also checks that this early use
        // does not keep the later definition from taking effect.
        Assert.Equal(before, _lua.Run(code));
        _lua.Run("load 'scalars.pb'");
        Assert.Equal(after, _lua.Run(code));
    }

    [Fact]
    public void Imports_resolve_in_whichever_order_files_are_loaded()
    {
        // The importing file is loaded first, so its references to message and enum types have to
        // be completed by the second load.
        Assert.Equal("x BLUE deep 3", _lua.Run("""
            load 'imported.pb'
            load 'scalars.pb'
            local h = pb.decode("outer.space.Holder", pb.encode("outer.space.Holder", {
              inner = { label = "x" }, color = "BLUE",
              nested = { deep = { text = "deep" }, items = { { f_int32 = 3 } } } }))
            return h.inner.label, h.color, h.nested.deep.text, h.nested.items[1].f_int32
            """));
    }

    [Fact]
    public void Clear_forgets_one_type_or_all()
    {
        // Clearing test.Inner must leave test.Color from the same file in place; calling clear
        // without a name then removes that too.
        Assert.Equal("nil .test.Color|nil", _lua.Run("""
            load 'scalars.pb'
            pb.clear "test.Inner"
            local a = tostring(pb.type "test.Inner") .. " " .. pb.type "test.Color"
            pb.clear()
            return a .. "|" .. tostring(pb.type "test.Color")
            """));
    }

    [Fact]
    public void The_descriptor_schema_decodes_a_descriptor_set_whose_reencoding_loads_again()
    {
        // test.AllTypes is cleared before the re-encoded set is loaded, so the final encode
        // depends on the new definition. Its output is tag 09, field 1 as 64-bit, followed by 1.5
        // as a little-endian double.
        Assert.Equal("scalars.proto test Color AllTypes|true|09 00 00 00 00 00 00 F8 3F", _lua.Run("""
            load 'descriptor.pb'
            local set = pb.decode("google.protobuf.FileDescriptorSet", fixture "scalars.pb")
            local file = set.file[1]
            local names = file.name .. " " .. file.package .. " " .. file.enum_type[1].name .. " " .. file.message_type[2].name
            local again = pb.encode("google.protobuf.FileDescriptorSet", set)
            pb.clear "test.AllTypes"
            local ok = pb.load(again)
            return names .. "|" .. tostring(ok) .. "|" .. pb.tohex(pb.encode("test.AllTypes", { f_double = 1.5 }))
            """));
    }

    /// <summary>
    /// In the expected bytes 08 05 is field 1 with the value 5, and 10 01 is field 2 as a varint
    /// holding 1. The second pair shows that Kind was resolved to the enum hand.Kind and A to its
    /// number.
    /// </summary>
    [Fact]
    public void A_descriptor_set_built_as_a_table_loads_like_compiler_output()
    {
        // The field "k" names its type relatively and leaves the kind open, as hand-built sets may.
        Assert.Equal("true|08 05 10 01|5 A", _lua.Run("""
            load 'descriptor.pb'
            local set = { file = { {
              name = "hand.proto", package = "hand", syntax = "proto3",
              enum_type = { { name = "Kind", value = { { name = "NONE", number = 0 }, { name = "A", number = 1 } } } },
              message_type = { {
                name = "M",
                field = {
                  { name = "a", number = 1, label = "LABEL_OPTIONAL", type = "TYPE_INT32" },
                  { name = "k", number = 2, label = "LABEL_OPTIONAL", type_name = "Kind" },
                },
              } },
            } } }
            local ok = pb.load(pb.encode("google.protobuf.FileDescriptorSet", set))
            local bytes = pb.encode("hand.M", { a = 5, k = "A" })
            local m = pb.decode("hand.M", bytes)
            return tostring(ok) .. "|" .. pb.tohex(bytes) .. "|" .. m.a .. " " .. m.k
            """));
    }

    /// <summary>
    /// The first row announces five bytes for field 1 but supplies none, and the second is a tag
    /// whose varint has no final byte. The other rows name Lua globals that the script builds as
    /// well-formed descriptor sets with a faulty field: the number 0, a number used twice, or a
    /// message field without a type name.
    /// </summary>
    [Theory]
    [InlineData("'\\10\\5'", "malformed descriptor data")]
    [InlineData("'\\255\\255'", "malformed descriptor data")]
    [InlineData("bad_number", "invalid number 0")]
    [InlineData("duplicate", "field number 1 is used twice in message '.bad.M'")]
    [InlineData("no_type_name", "needs a type name")]
    public void Malformed_schemas_make_load_return_false_with_offset_and_reason(string data, string reason)
    {
        // data is inserted as a Lua expression, so it may be a string literal or one of the
        // globals, which must therefore be assigned before pb.load runs.
        string result = _lua.Run($$"""
            load 'descriptor.pb'
            local function set(field) return pb.encode("google.protobuf.FileDescriptorSet", { file = { { name = "b.proto", package = "bad",
              message_type = { { name = "M", field = field } } } } }) end
            bad_number = set { { name = "a", number = 0, type = "TYPE_INT32" } }
            duplicate = set { { name = "a", number = 1, type = "TYPE_INT32" }, { name = "b", number = 1, type = "TYPE_INT32" } }
            no_type_name = set { { name = "a", number = 1, type = "TYPE_MESSAGE" } }
            local ok, offset, why = pb.load({{data}})
            return tostring(ok), type(offset), why, tostring(pb.type "bad.M")
            """);
        // The offset is checked for its type alone, not its value. The closing nil comes from
        // pb.type and shows that the rejected load left no bad.M behind.
        Assert.StartsWith("false number ", result);
        Assert.Contains(reason, result);
        Assert.EndsWith(" nil", result);
    }
}
