/*
 * Checks that type databases stay apart when a script switches, drops or addresses them as
 * objects. pb.state(x) makes x current and returns the previous database, and pb.state(nil)
 * detaches the current one so that the next use starts empty. The plain pb functions follow the
 * current database, whereas methods called on a database object work on that object. The scripts
 * therefore depend on the order of switches, and a result must be read while the intended database
 * is current.
 */
namespace Vexal.Lua.Protobuf.Tests;

/// <summary>pb.state: several type databases, each with its own types and options.</summary>
public sealed class StateTests : IDisposable
{
    private readonly LuaHost _lua = new();

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void States_keep_their_own_types_and_options()
    {
        // The bytes \104\1 are field 13 as a varint (13 * 8 = 104) holding 1. The second database
        // decodes them as 1 under enum_as_value, even after a visit to the first, and as GREEN
        // once enum_as_name is set. The final switch back to first comes before the return line,
        // so looking up test.Color there must give nil.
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
        // Two collections are run because Lua finalizes an object in one cycle and frees it in a
        // later one. The type lookup afterwards must meet a new, empty database.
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
        // The hook fires for the nested message while the outer test.AllTypes is still being
        // decoded, then drops the database and forces a collection. The decode must hold on to the
        // types it is using, or the label would be lost. Afterwards the current database is a new
        // one without test.Inner.
        Assert.Equal("x nil", _lua.Run("""
            load 'scalars.pb'
            pb.hook("test.Inner", function(t) pb.state(nil) collectgarbage() return t end)
            pb.option "enable_hooks"
            local t = pb.decode("test.AllTypes", pb.encode("test.AllTypes", { f_message = { label = "x" }, f_int32 = 3 }))
            return t.f_message.label, tostring(pb.type "test.Inner")
            """));
    }

    /// <summary>
    /// The set-up creates db while the script's own database is detached, then puts that one back,
    /// so Point is loaded in db alone. A method that fell back to the current database would not
    /// find the type. The last two rows check that pb.type inside a hook, and after a hook that
    /// fails, still refers to the script's database. setdefault is the method that does switch,
    /// returning the previous one.
    /// </summary>
    [Theory]
    [InlineData("return tostring(db:type 'Point')", ".Point")]
    [InlineData("return pb.tohex(db:encode('Point', { x = 1 }))", "08 01")]
    [InlineData("return db:decode('Point', '\\8\\3').x", "3")]
    [InlineData("return db:unpack('\\8\\3\\16\\4', 'Point')", "3 4")]
    [InlineData("return pb.tohex(db:pack('Point', 5, 6))", "08 05 10 06")]
    [InlineData("for name, number in db:fields 'Point' do return name, number end", "x 1")]
    [InlineData("return db:field('Point', 'y')", "y 2 int32 nil optional")]
    [InlineData("db:option 'use_default_metatable' return getmetatable(db:decode('Point', '')) == db:defaults 'Point'", "true")]
    [InlineData("local f = function() end db:hook('Point', f) return db:hook 'Point' == f, pb.state() ~= db", "true true")]
    [InlineData("db:clear 'Point' return tostring(db:type 'Point')", "nil")]
    [InlineData("local old = db:setdefault() return pb.state() == db, old ~= db, pb.type 'Point'", "true true .Point Point message")]
    [InlineData("return select('#', db:load(fixture 'scalars.pb')), db:type 'test.Inner'", "2 .test.Inner Inner message")]
    [InlineData("db:option 'enable_hooks' db:hook('Point', function(t) t.seen = tostring(pb.type 'Point') return t end) return db:decode('Point', '\\8\\1').seen", "nil")]
    [InlineData("db:option 'enable_hooks' db:hook('Point', function() error 'boom' end) pcall(db.decode, db, 'Point', '') return tostring(pb.type 'Point')", "nil")]
    public void A_database_object_carries_the_database_functions_as_methods(string code, string expected)
    {
        // The methods work on their own database, whichever one is current.
        Assert.Equal(expected, _lua.Run($"""
            local current = pb.state()
            pb.state(nil)
            db = pb.state()
            pb.state(current)
            assert(db:load(fixture 'plain.pb'))
            {code}
            """));
    }

    [Fact]
    public void A_method_called_without_its_database_names_the_mistake()
    {
        // With a dot, 'Point' arrives in the place of self, which is why the message reports a
        // string.
        Assert.Contains("pb.State expected, got string; call the method with ':'", _lua.Error("pb.state().type('Point')"));
    }
}
