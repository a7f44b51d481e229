/*
 * Feeds wrong types, bad names, broken bytes and extreme nesting to the pb functions and checks
 * that each ends in a Lua error with a useful message. The host's Error method runs a script and
 * returns the message it raised; Run is used where the script must finish normally. After each bad
 * call in the table, a small encode in the same host shows that the state still works. The last
 * test feeds pseudo-random bytes and checks only that the script reaches its end.
 */
namespace Vexal.Lua.Protobuf.Tests;

/// <summary>Bad input raises Lua errors that say what was wrong, and leaves the state usable.</summary>
public sealed class ErrorTests : IDisposable
{
    /// <summary>
    /// One host serves a whole test case, so the check after an error runs in the same state that
    /// raised it.
    /// </summary>
    private readonly LuaHost _lua = new("scalars.pb", "compat.pb");

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Byte escapes are decimal and offsets count from 1 over the whole input, also inside nested
    /// messages. '\\40' is the tag of field 5 with no value after it, so the error is at 2. In
    /// '\\82\\2\\10\\9', 82 opens f_message with length 2, and the label inside claims 9 bytes,
    /// reported at 4. '\\251\\6' is 891, the start of group 111, and '\\252\\6' is 892, its end.
    /// Argument errors name the function and position, while field errors name the field; for map
    /// entries that is 'key' or 'value'.
    /// </summary>
    [Theory]
    [InlineData("pb.encode('NoSuch', {})", "bad argument #1 to 'encode' (type 'NoSuch' does not exists)")]
    [InlineData("pb.encode('', {})", "bad argument #1 to 'encode' (type '' does not exists)")]
    [InlineData("pb.decode('', '')", "bad argument #1 to 'decode' (type '' does not exists)")]
    [InlineData("pb.unpack('', '')", "bad argument #2 to 'unpack' (type '' does not exists)")]
    [InlineData("pb.defaults('NoSuch')", "bad argument #1 to 'defaults' (type not found)")]
    [InlineData("pb.defaults('NoSuch', {})", "bad argument #1 to 'defaults' (type not found)")]
    [InlineData("pb.hook('NoSuch')", "bad argument #1 to 'hook' (type not found)")]
    [InlineData("pb.encode_hook('NoSuch', nil)", "bad argument #1 to 'encode_hook' (type not found)")]
    [InlineData("pb.encode(42, {})", "bad argument #1 to 'encode' (type name expected, got number)")]
    [InlineData("pb.encode('test.AllTypes', 5)", "bad argument #2 to 'encode' (table expected, got number)")]
    [InlineData("pb.encode('test.Color', {})", "'.test.Color' is an enum, not a message")]
    [InlineData("pb.encode('test.AllTypes', { f_int32 = 'abc' })", "integer expected, got malformed integer text 'abc' for field 'f_int32'")]
    [InlineData("pb.encode('test.AllTypes', { f_int32 = 1.5 })", "integer expected, got 1.5 for field 'f_int32'")]
    [InlineData("pb.encode('test.AllTypes', { f_int32 = 2^40 })", "value 1099511627776 out of the 32-bit range of field 'f_int32'")]
    [InlineData("pb.encode('test.AllTypes', { f_int64 = 2^64 })", "integer expected, got 1.8446744073709552E+19 for field 'f_int64'")]
    [InlineData("pb.encode('test.AllTypes', { f_uint64 = '#99999999999999999999' })", "malformed integer text '#99999999999999999999'")]
    [InlineData("pb.encode('test.AllTypes', { f_double = {} })", "number expected for field 'f_double', got table")]
    [InlineData("pb.encode('test.AllTypes', { f_bool = 'yes' })", "boolean expected for field 'f_bool', got string")]
    [InlineData("pb.encode('test.AllTypes', { f_string = {} })", "string expected for field 'f_string', got table")]
    [InlineData("pb.encode('test.AllTypes', { f_message = 5 })", "table expected at field 'f_message', got number")]
    [InlineData("pb.encode('test.AllTypes', { f_enum = 'PURPLE' })", "unknown enum value 'PURPLE' for field 'f_enum' (enum .test.Color)")]
    [InlineData("pb.encode('test.AllTypes', { r_int32 = 5 })", "table expected at field 'r_int32', got number")]
    [InlineData("pb.encode('compat.Hand', { packs = true })", "table expected at field 'packs', got boolean")]
    [InlineData("pb.encode('test.AllTypes', { m_counts = 'x' })", "table expected at field 'm_counts', got string")]
    [InlineData("pb.encode('test.AllTypes', { r_int32 = { 1, 'x' } })", "for field 'r_int32'")]
    [InlineData("pb.encode('test.AllTypes', { m_counts = { a = 'x' } })", "for field 'value'")]
    [InlineData("pb.encode('test.AllTypes', { m_counts = { [{}] = 2 } })", "string expected for field 'key', got table")]
    [InlineData("pb.decode('test.AllTypes', '\\40')", "invalid varint value for field 'f_int32' at offset 2")]
    [InlineData("pb.decode('test.AllTypes', '\\74\\5ab')", "invalid bytes value for field 'f_string' at offset 2")]
    [InlineData("pb.decode('test.AllTypes', '\\9\\1\\2')", "invalid fixed64 value for field 'f_double' at offset 2")]
    [InlineData("pb.decode('test.AllTypes', '\\8\\1')", "type mismatch for field 'f_double' at offset 2, 64bit expected for type double, got varint")]
    [InlineData("pb.decode('test.AllTypes', '\\82\\9\\10\\1')", "invalid bytes value at offset 2")]
    [InlineData("pb.decode('test.AllTypes', '\\82\\2\\10\\9')", "invalid bytes value for field 'label' at offset 4")]
    [InlineData("pb.decode('test.AllTypes', '\\255')", "invalid tag at offset 1")]
    [InlineData("pb.decode('test.AllTypes', '\\7')", "invalid tag at offset 1")]
    [InlineData("pb.decode('test.AllTypes', '\\251\\6')", "unfinished group 111 at offset 3")]
    [InlineData("pb.decode('test.AllTypes', '\\252\\6')", "unexpected end of group 111 at offset 1")]
    [InlineData("pb.decode('test.AllTypes', {})", "bad argument #2 to 'decode' (string, pb.slice or pb.buffer expected, got table)")]
    [InlineData("pb.decode('test.AllTypes', '', 5)", "bad argument #3 to 'decode' (table expected, got number)")]
    [InlineData("pb.load(5)", "bad argument #1 to 'load' (string, pb.slice or pb.buffer expected, got number)")]
    [InlineData("pb.loadfile('/nonexistent/x.pb')", "cannot read schema file '/nonexistent/x.pb'")]
    [InlineData("pb.hook('test.Inner', 5)", "bad argument #2 to 'hook' (function expected, got number)")]
    [InlineData("pb.encode_hook('test.Inner', true)", "bad argument #2 to 'encode_hook' (function expected, got boolean)")]
    [InlineData("pb.state(5)", "pb.State or nil expected, got number")]
    [InlineData("pb.fromhex('ABC')", "odd number of digits")]
    public void Bad_input_raises_an_error_naming_the_problem(string code, string expected)
    {
        var message = _lua.Error(code);
        Assert.Contains(expected, message);
        // The message must begin with the position in the calling script, so that script authors
        // can find the line. Each snippet is a single line, hence 1.
        Assert.StartsWith("test:1:", message);
        // A valid message must still encode after the failure. 40 is the tag of field 8, f_bool,
        // and 01 is true.
        Assert.Equal("40 01", _lua.Run("return pb.tohex(pb.encode('test.AllTypes', { f_bool = true }))"));
    }

    [Fact]
    public void Ten_thousand_nested_levels_are_refused_when_decoding_and_encoding()
    {
        // Built from the inside out: each round wraps the data so far as field 3, since 26 is 3
        // times 8 plus 2. The limit turns what would be very deep recursion into an ordinary Lua
        // error.
        Assert.Contains("message nested too deeply (more than 100 levels)", _lua.Error("""
            local data = ""
            for i = 1, 10000 do data = buffer.pack("vs", 26, data) end
            pb.decode("test.Inner", data)
            """));
        // Here t walks down as the chain grows, so top is kept to pass the outermost table.
        Assert.Contains("message nested too deeply (more than 100 levels)", _lua.Error("""
            local t = {}
            local top = t
            for i = 1, 10000 do t.child = {} t = t.child end
            pb.encode("test.Inner", top)
            """));
        // A table that contains itself has no deepest level, so the depth limit is what ends the
        // encoding.
        Assert.Contains("message nested too deeply", _lua.Error("""
            local t = { label = "loop" }
            t.child = t
            pb.encode("test.Inner", t)
            """));
        // These bytes open unknown group 111 ten thousand times and never close it. Skipping
        // groups has its own limit and message, which must apply before the end of the input is
        // reached and reported as an unfinished group.
        Assert.Contains("groups nested more than 100 levels", _lua.Error("""
            pb.decode("test.Inner", string.rep("\251\6", 10000))
            """));
    }

    [Fact]
    public void Garbage_input_never_crashes_and_fails_or_decodes_cleanly()
    {
        // The fixed seed repeats the same inputs on each run, so a failure can be reproduced. Each
        // of the 3000 rounds makes 0 to 40 random bytes, decodes them as two message types and
        // reads them through a slice with many format letters. Lua errors are expected and dropped
        // by pcall, so the test fails only if something escapes it or the script never ends.
        Assert.Equal("done", _lua.Run("""
            math.randomseed(7)
            local types = { "test.AllTypes", "test.Inner" }
            for round = 1, 3000 do
              local bytes = {}
              for i = 1, math.random(0, 40) do bytes[i] = string.char(math.random(0, 255)) end
              local data = table.concat(bytes)
              for _, t in ipairs(types) do pcall(pb.decode, t, data) end
              local s = slice.new(data)
              pcall(s.unpack, s, "vsdqfFijuxyIJUXYb")
            end
            return "done"
            """));
    }
}
