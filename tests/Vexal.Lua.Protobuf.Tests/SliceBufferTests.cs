/*
 * Runs Lua snippets through a LuaHost and compares what comes back as text, covering binary
 * packing, reading through a cursor, number conversions and file access. Packing tests turn bytes
 * into spaced hex so the exact wire form is pinned; reading tests feed packed or hand-written
 * bytes to a slice and check values and offsets. Offsets are one-based as in Lua, and a negative
 * end counts from the back. Error tests match part of the message, so wording around that part may
 * change freely.
 */
namespace Vexal.Lua.Protobuf.Tests;

/// <summary>The wire-format letters of pb.buffer and pb.slice, views, and the pb.conv conversions.</summary>
public sealed class SliceBufferTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a pb.option set by one
    /// theory row cannot reach the next.
    /// </summary>
    private readonly LuaHost _lua = new();

    public void Dispose() => _lua.Dispose();

    [Theory]
    [InlineData("v", "300", "AC 02", "300")]
    [InlineData("v", "-1", "FF FF FF FF FF FF FF FF FF 01", "-1")]
    [InlineData("d", "1", "01 00 00 00", "1")]
    [InlineData("q", "'#0x0102030405060708'", "08 07 06 05 04 03 02 01", "#72623859790382856")]
    [InlineData("s", "'ab'", "02 61 62", "ab")]
    [InlineData("b", "true", "01", "true")]
    [InlineData("f", "1.5", "00 00 C0 3F", "1.5")]
    [InlineData("F", "-2.25", "00 00 00 00 00 00 02 C0", "-2.25")]
    [InlineData("i", "-1", "FF FF FF FF FF FF FF FF FF 01", "-1")]
    [InlineData("j", "-1", "01", "-1")]
    [InlineData("j", "2147483647", "FE FF FF FF 0F", "2147483647")]
    [InlineData("u", "4294967295", "FF FF FF FF 0F", "4294967295")]
    [InlineData("x", "4294967295", "FF FF FF FF", "4294967295")]
    [InlineData("y", "-2", "FE FF FF FF", "-2")]
    [InlineData("I", "'#-2'", "FE FF FF FF FF FF FF FF FF 01", "-2")]
    [InlineData("J", "'#-9223372036854775807'", "FD FF FF FF FF FF FF FF FF 01", "#-9223372036854775807")]
    [InlineData("U", "'#18446744073709551615'", "FF FF FF FF FF FF FF FF FF 01", "#18446744073709551615")]
    [InlineData("X", "1", "01 00 00 00 00 00 00 00", "1")]
    [InlineData("Y", "-1", "FF FF FF FF FF FF FF FF", "-1")]
    public void Each_letter_packs_and_unpacks_its_wire_form(string letter, string value, string hex, string read)
    {
        // The doubled braces mark C# values inside the raw string. Calling tostring on the unpack
        // result keeps just its first value, which is enough for one letter.
        Assert.Equal($"{hex}|{read}", _lua.Run($$"""
            local bytes = buffer.pack("{{letter}}", {{value}})
            return buffer.tohex(bytes) .. "|" .. tostring(slice.unpack(bytes, "{{letter}}"))
            """));
    }

    /// <summary>
    /// Parentheses put a varint length before what they enclose: '(vs)' with 1 and 'a' yields 01 01
    /// 61, three bytes, so 03 comes first. The # letter does this afterwards from a given offset:
    /// in 08 61 62 63, offset 2 covers three bytes, so 03 is inserted before 61. The 200-byte row
    /// matters because its length needs two bytes, C8 01.
    /// </summary>
    [Theory]
    [InlineData("buffer.pack('(vs)', 1, 'a')", "03 01 01 61")]
    [InlineData("buffer.pack('((v)v)', 5, 6)", "03 01 05 06")]
    [InlineData("buffer.pack('vc#', 8, 'abc', 2)", "08 03 61 62 63")]
    [InlineData("buffer.pack('c', 'raw')", "72 61 77")]
    [InlineData("buffer.pack('(c)', string.rep('x', 200)):sub(1, 3)", "C8 01 78")]
    [InlineData("buffer.new('ab', 'cd'):pack('v', 1):result()", "61 62 63 64 01")]
    [InlineData("buffer.new(12, 'a', 0.5):result()", "31 32 61 30 2E 35")]
    [InlineData("buffer.new('x'):reset(7, 'b'):result()", "37 62")]
    [InlineData("buffer.new('abcdef'):result(2, -2)", "62 63 64 65")]
    [InlineData("buffer.new('abc'):reset('z'):result()", "7A")]
    public void Buffers_nest_lengths_and_concatenate(string expression, string hex)
    {
        Assert.Equal(hex, _lua.Run($"return buffer.tohex({expression})"));
    }

    [Fact]
    public void Buffer_objects_report_length_text_and_hex_ranges()
    {
        // Length, text and hex are taken before delete, since the last two results check that a
        // deleted buffer still answers, with empty content and length 0. tohex(2) starts at the
        // second byte, so 61 is left out.
        Assert.Equal("3 true 62 63 true 0", _lua.Run("""
            local b = buffer.new()
            b:pack("c", "abc")
            local len, text, hex = #b, tostring(b):match("^pb.Buffer") ~= nil, b:tohex(2)
            b:delete()
            return len, tostring(text), hex, tostring(pb.result(b) == ""), #b
            """));
    }

    [Fact]
    public void Slices_enter_and_leave_views_and_report_levels_and_offsets()
    {
        // The data is 0A 05 07 03 61 62 63 78 79. Entering reads the length 05 at offset 2 and
        // opens a view over bytes 3 to 7. Inside it, @ counts from the start of the view (1, then
        // 2 after the 7), while level(n) gives cursor, first and last offsets in the whole data,
        // hence 8 3 7 once the view is used up. The extra 8 is #data - 1. After leave, level 1
        // stands at 8, so the result is the remaining "xy".
        Assert.Equal("1|1 7 2|abc|2|8 3 7 8|nil|1|8 1 9|xy", _lua.Run("""
            local data = buffer.pack("v(vs)c", 10, 7, "abc", "xy")
            local s = slice.new(data)
            local r = {}
            r[#r + 1] = s:unpack "v" - 9
            s:enter()                          -- into the length-delimited (vs)
            r[#r + 1] = table.concat({ s:unpack("@v@") }, " ")
            r[#r + 1] = s:unpack "s"
            r[#r + 1] = s:level()
            r[#r + 1] = table.concat({ s:level(2) }, " ") .. " " .. #data - 1
            r[#r + 1] = tostring(s:unpack "v")  -- the end of the view reads as nil
            local _, level = s:leave()
            r[#r + 1] = level
            r[#r + 1] = table.concat({ s:level(1) }, " ")
            r[#r + 1] = s:result()
            return table.concat(r, "|")
            """));
    }

    [Fact]
    public void Slice_cursor_moves_and_ranges_select_bytes()
    {
        // The letter * sets the cursor and + moves it relative to where it is; neither adds a
        // result. So "*c@" with 2 and 1 returns "b" and 3, and "+c" with -1 steps back to 2 and
        // reads "b" again. With explicit bounds, enter(4, 5) selects "de" without reading a length
        // prefix.
        Assert.Equal("cd|3|b|de|5", _lua.Run("""
            local s = slice.new("abcdef", 3, 4)
            local first = s:result()
            local s2 = slice.new("abcdef")
            local _, pos = s2:unpack("*c@", 2, 1)
            local skipped = s2:unpack("+c", -1, 1)
            s2:enter(4, 5)
            return first .. "|" .. pos .. "|" .. skipped .. "|" .. s2:result() .. "|" .. slice.new("abcdef"):unpack("+@", 4)
            """));
    }

    /// <summary>
    /// Reported offsets name the start of the value that failed, not the byte where data ran out:
    /// in '\1\5ab' the v takes offset 1, and the s at offset 2 promises five bytes where two
    /// remain. The byte \128 alone has its continuation bit set with nothing after it. For pack,
    /// the format is argument 1, so the first bad value is argument 2.
    /// </summary>
    [Theory]
    [InlineData("slice.unpack('\\128', 'v')", "invalid varint value at offset 1")]
    [InlineData("slice.unpack('\\1\\2', 'd')", "invalid fixed32 value at offset 1")]
    [InlineData("slice.unpack('\\1\\2\\3', 'X')", "invalid fixed64 value at offset 1")]
    [InlineData("slice.unpack('\\1\\5ab', 'vs')", "invalid bytes value at offset 2")]
    [InlineData("slice.unpack('ab', 'c', 5)", "invalid sub string (5 bytes) at offset 1")]
    [InlineData("slice.unpack('ab', '*', 9)", "offset 9 outside the view of 2 bytes")]
    [InlineData("slice.unpack('ab', 'z')", "invalid format letter 'z'")]
    [InlineData("slice.new('\\5ab'):enter()", "invalid bytes value at offset 1")]
    [InlineData("buffer.pack('v', 'x')", "bad argument #2 to 'pack' (integer expected, got malformed integer text 'x' for format 'v')")]
    [InlineData("buffer.pack('i', 2^33)", "out of the 32-bit range of format 'i'")]
    [InlineData("buffer.pack('s', {})", "string expected for format 's', got table")]
    [InlineData("buffer.pack('(v', 1)", "'(' without a matching ')'")]
    [InlineData("buffer.pack('v)', 1)", "')' without a matching '('")]
    [InlineData("buffer.new():pack('#', 5)", "offset 5 outside the buffer of 0 bytes")]
    [InlineData("buffer.reset('x')", "pb.Buffer expected, got string")]
    public void Malformed_reads_and_bad_pack_arguments_raise_errors(string code, string expected)
    {
        Assert.Contains(expected, _lua.Error(code));
    }

    /// <summary>
    /// The metatable rows prove that the call form gives the same kind of object as new, so methods
    /// work on either. The select('#') row counts results because tostring alone would hide a lost
    /// second value.
    /// </summary>
    [Theory]
    [InlineData("buffer('ab', 5):result()", "ab5")]
    [InlineData("#buffer()", "0")]
    [InlineData("buffer():pack('v', 300):tohex()", "AC 02")]
    [InlineData("getmetatable(buffer('x')) == getmetatable(buffer.new())", "true")]
    [InlineData("slice('hello', 2, -2):result()", "ell")]
    [InlineData("slice(buffer('\\3abc')):unpack('s')", "abc")]
    [InlineData("select('#', slice('\\1\\2'):unpack('vv'))", "2")]
    [InlineData("getmetatable(slice('x')) == getmetatable(slice.new('x'))", "true")]
    public void Calling_the_buffer_and_slice_modules_makes_new_objects(string expression, string expected)
    {
        Assert.Equal(expected, _lua.Run($"return tostring({expression})"));
    }

    /// <summary>
    /// The same bits are shown three ways: -1 as an int32 is sign-extended to 64 bits, which reads
    /// as 18446744073709551615 unsigned, sixteen F digits in hex, or -1 as a number. The row with 5
    /// shows that small values stay plain even under int64_as_string.
    /// </summary>
    [Theory]
    [InlineData("int64_as_string", "conv.encode_int32(-1)", "#18446744073709551615")]
    [InlineData("int64_as_hexstring", "conv.encode_int32(-1)", "#0xFFFFFFFFFFFFFFFF")]
    [InlineData("int64_as_number", "conv.encode_int32(-1)", "-1")]
    [InlineData("int64_as_string", "conv.encode_int32(5)", "5")]
    [InlineData("int64_as_string", "conv.encode_sint64('#-9223372036854775808')", "#18446744073709551615")]
    [InlineData("int64_as_string", "conv.decode_sint64('#18446744073709551615')", "#-9223372036854775808")]
    [InlineData("int64_as_hexstring", "conv.encode_double(-1)", "#0xBFF0000000000000")]
    [InlineData("int64_as_string", "conv.encode_uint32(-1)", "4294967295")]
    [InlineData("int64_as_string", "conv.decode_int32('#18446744073709551615')", "-1")]
    public void Conversions_show_64_bit_results_as_the_int64_option_says(string option, string expression, string expected)
    {
        Assert.Equal(expected, _lua.Run($"pb.option '{option}' return tostring({expression})"));
    }

    /// <summary>
    /// No option is set here, so these rows fix the default output. Zigzag maps n &gt;= 0 to 2n and
    /// n &lt; 0 to -2n - 1, so -3 gives 5 and 3 decodes to -2. The bits of 1.0 fit a Lua number
    /// exactly and compare equal to one, whereas the bits of 0.1 do not and come back as # text.
    /// </summary>
    [Theory]
    [InlineData("conv.encode_int32(-1)", "-1")]
    [InlineData("conv.decode_int32(4294967295)", "-1")]
    [InlineData("conv.encode_uint32(-1)", "4294967295")]
    [InlineData("conv.decode_uint32(-1)", "4294967295")]
    [InlineData("conv.encode_sint32(-3)", "5")]
    [InlineData("conv.decode_sint32(5)", "-3")]
    [InlineData("conv.encode_sint64('#-9223372036854775808')", "#18446744073709551615")]
    [InlineData("conv.decode_sint64('#18446744073709551615')", "-9.2233720368548e+18")]
    [InlineData("conv.decode_sint64(3)", "-2")]
    [InlineData("conv.encode_float(1)", "1065353216")]
    [InlineData("conv.decode_float(1065353216)", "1")]
    [InlineData("conv.encode_double(1) == 4607182418800017408", "true")]
    [InlineData("conv.decode_double(conv.encode_double(-0.1))", "-0.1")]
    [InlineData("conv.encode_double(0.1)", "#4591870180066957722")]
    public void Conversions_follow_the_wire_format(string expression, string expected)
    {
        Assert.Equal(expected, _lua.Run($"return tostring({expression})"));
    }

    [Fact]
    public void Io_dumps_and_reads_binary_files()
    {
        // The random name keeps parallel or repeated runs from meeting on the same file in the
        // shared temp folder.
        var path = Path.Combine(Path.GetTempPath(), $"pb-io-{Guid.NewGuid():N}.bin");
        try
        {
            // The embedded zero byte would expose text handling that stops at a terminator. dump
            // joins its arguments, taking a buffer's content and writing the number 5 as the
            // character '5'. Reading a missing file returns nil and a message that includes the
            // path, rather than raising an error.
            Assert.Equal("true|true|nil true", _lua.Run($$"""
                local ok = pbio.dump("{{path}}", "a\0b", buffer.new("c"), 5)
                local data = pbio.read "{{path}}"
                local missing, why = pbio.read "{{path}}.missing"
                return tostring(ok) .. "|" .. tostring(data == "a\0bc5") .. "|" .. tostring(missing) .. " " .. tostring(why:find("missing", 1, true) ~= nil)
                """));
            // Reading the file again from C# keeps a matching mistake in dump and read from
            // cancelling out.
            Assert.Equal([(byte)'a', 0, (byte)'b', (byte)'c', (byte)'5'], File.ReadAllBytes(path));
        }
        finally
        {
            // File.Delete does nothing when the file is absent, so a failed dump still reports its
            // own error.
            File.Delete(path);
        }
    }
}
