/*
 * Checks reading protobuf data through a raw pointer and a byte count, and switching a Lua state
 * to a database shared by the process. touserdata returns the pointer and length as two results,
 * which load, decode and slice accept in place of a string. The host starts with scalars.pb in its
 * own database, so the sharing test can tell the two databases apart by which types they know.
 */
namespace Vexal.Lua.Protobuf.Tests;

/// <summary>pb.unsafe: "pb" over pointers and lengths, and the database the whole process shares.</summary>
public sealed class UnsafeTests : IDisposable
{
    private readonly LuaHost _lua = new("scalars.pb");

    /// <summary>
    /// The module goes into a Lua global because a local would end with this chunk and the later
    /// scripts could not see it.
    /// </summary>
    public UnsafeTests() => _lua.Run("unsafe = require 'pb.unsafe'");

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// The source stays in a local while its pointer is used, since a bare pointer does not keep a
    /// Lua string from being collected. A slice exposes what is left to read: after one byte of
    /// 'abcd' the length is 3. load returns the position after the last byte, n + 1, and decode
    /// fills and returns a table passed as fourth argument.
    /// </summary>
    [Theory]
    [InlineData("local s = pb.encode('test.Inner', { label = 'x', value = 3 }) local p, n = unsafe.touserdata(s) local t = unsafe.decode('test.Inner', p, n) return t.label, t.value", "x 3")]
    [InlineData("local s = pb.encode('test.Inner', { label = 'x' }) local p, n = unsafe.touserdata(s) local t = {} return unsafe.decode('test.Inner', p, n, t) == t, t.label", "true x")]
    [InlineData("local s = '\\8\\3' local p, n = unsafe.touserdata(s) return unsafe.slice(p, n):unpack('vv')", "8 3")]
    [InlineData("local b = buffer('abc') local p, n = unsafe.touserdata(b) return type(p), n, unsafe.slice(p, n):result()", "userdata 3 abc")]
    [InlineData("local s = slice('abcd') s:unpack('c', 1) local p, n = unsafe.touserdata(s) return n, unsafe.slice(p, n):result()", "3 bcd")]
    [InlineData("local d = fixture 'plain.pb' local p, n = unsafe.touserdata(d) local ok, at = unsafe.load(p, n) return ok, at == n + 1, pb.type 'Point'", "true true .Point Point message")]
    public void Pointers_and_lengths_stand_in_for_data(string code, string expected)
    {
        Assert.Equal(expected, _lua.Run(code));
    }

    /// <summary>
    /// Lua expands a call to all its results only in last position. So the NoSuch row passes
    /// pointer and length, the row with doubled parentheses passes the pointer alone and lacks a
    /// length, and the row with -1 replaces the length. An empty buffer yields a null pointer,
    /// which is refused even with length 0.
    /// </summary>
    [Theory]
    [InlineData("unsafe.decode('test.Inner', nil, 0)", "bad argument #2 to 'decode' (userdata expected, got nil)")]
    [InlineData("unsafe.load('x', 1)", "bad argument #1 to 'load' (userdata expected, got string)")]
    [InlineData("unsafe.slice(unsafe.touserdata(buffer()), 0)", "bad argument #1 to 'slice' (userdata expected, got null userdata)")]
    [InlineData("unsafe.slice(unsafe.touserdata('ab'), -1)", "bad argument #2 to 'slice' (length expected: a whole number of bytes, got -1)")]
    [InlineData("unsafe.slice((unsafe.touserdata('ab')))", "bad argument #2 to 'slice' (length expected: a whole number of bytes, got no value)")]
    [InlineData("unsafe.decode('NoSuch', unsafe.touserdata('ab'))", "bad argument #1 to 'decode' (type 'NoSuch' does not exists)")]
    [InlineData("unsafe.touserdata(5)", "bad argument #1 to 'touserdata' (string, pb.slice or pb.buffer expected, got number)")]
    [InlineData("unsafe.use 'other'", "bad argument #1 to 'use' ('global' or 'local' expected, got 'other')")]
    public void Bad_pointer_arguments_raise_errors(string code, string expected)
    {
        Assert.Contains(expected, _lua.Error(code));
    }

    [Fact]
    public void Lua_states_that_use_the_global_database_share_its_types_and_keep_their_own_otherwise()
    {
        // The second host has loaded nothing itself, so finding Point proves that it came through
        // the shared database. test.Inner is missing there because it was loaded into the first
        // host's own database before the switch.
        using var other = new LuaHost();
        other.Run("unsafe = require 'pb.unsafe'");
        _lua.Run("unsafe.use 'global' load 'plain.pb'");
        Assert.Equal("true .Point|08 07|nil", other.Run("""
            local existed = unsafe.use "global"
            local seen = pb.type "Point"
            local bytes = pb.tohex(pb.encode("Point", { x = 7 }))
            return tostring(existed) .. " " .. seen .. "|" .. bytes .. "|" .. tostring(pb.type "test.Inner")
            """));
        // Going back to "local" must bring back the earlier types, not an empty database, and
        // leave Point behind in the global one.
        Assert.Equal("true .test.Inner nil", _lua.Run("""
            local exists = unsafe.use "local"
            return exists, pb.type "test.Inner", tostring(pb.type "Point")
            """).Replace(" Inner message", ""));
    }
}
