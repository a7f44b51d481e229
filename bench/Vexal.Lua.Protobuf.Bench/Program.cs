/*
 * One Player message is built and serialised once, and its bytes feed both sides: the generated
 * parser and the Lua loops decode them, and LuaBench checks its own encoding against them. Best
 * turns a function that runs n operations and returns the seconds into a rate, for C# and Lua
 * alike. LuaBench sets up its state in the constructor and leaves a table of two loops on the Lua
 * stack, from which Time picks one per call.
 */
using System.Diagnostics;
using System.Text;
using Benchmarks;
using Google.Protobuf;
using Vexal.Lua.Native;
using Vexal.Lua.Protobuf;
using Vexal.Lua.Protobuf.Bench.Generated;
using static Vexal.Lua.Native.LuaNative;

// Encodes and decodes a 20-field message from Lua through "pb", and the same message with
// Google.Protobuf's generated code, in one run; prints the rates and the ratio.
const int Rounds = 5;
int iterations = args.Length > 0 ? int.Parse(args[0]) : 200_000;

var player = new Player
{
    Id = 1234567890123,
    Name = "Hafez Shirazi",
    Nickname = "hafez",
    Level = 57,
    Exp = 1234567,
    Gold = 98765,
    Diamonds = 4321,
    Vip = true,
    Score = 12345.678,
    Ratio = 0.75f,
    Avatar = "https://example.invalid/avatars/1234567890123.png",
    Country = "IR",
    Rank = -42,
    LastLogin = 1700000000000,
    Address = new Address { City = "Shiraz", Street = "Zand Boulevard 12", Zip = 71345 },
    Online = true,
    Signature = "Whoever has a heart full of love is always young.",
    Flags = 0xDEADBEEF,
};
player.Items.Add([101, 202, 303, 404, 505, 606, 707, 808]);
player.Tags.Add(["poet", "classic", "shiraz", "divan"]);
byte[] wire = player.ToByteArray();

using var lua = new LuaBench(Path.Combine(AppContext.BaseDirectory, "Schema", "player.pb"), wire);
var results = new List<(string Name, double Rate)>();

// Warms up with a tenth of the iterations, but at least one, then keeps the highest rate: 200,000
// operations in 0.1 s are 2 million per second.
double Best(string name, Func<int, double> seconds)
{
    seconds(Math.Max(1, iterations / 10));
    double best = 0;
    for (int r = 0; r < Rounds; r++)
        best = Math.Max(best, iterations / seconds(iterations));
    results.Add((name, best));
    return best;
}

double csEncode = Best("C# generated encode", n => Measure.Seconds(() =>
{
    for (int i = 0; i < n; i++)
        player.ToByteArray();
}));
double csDecode = Best("C# generated decode", n => Measure.Seconds(() =>
{
    for (int i = 0; i < n; i++)
        Player.Parser.ParseFrom(wire);
}));
double luaEncode = Best("Lua pb.encode", n => lua.Time("encode", n).TotalSeconds);
double luaDecode = Best("Lua pb.decode", n => lua.Time("decode", n).TotalSeconds);

Console.WriteLine($"message: {wire.Length} bytes, 20 fields (strings, integers, a nested message, repeated fields); {iterations} operations per round, best of {Rounds}");
foreach (var (name, rate) in results)
    Console.WriteLine($"  {name,-22} {rate / 1e6,8:F3} M ops/s");
// Above 1 would mean Lua is faster; 0.5 M against 2.0 M ops/s gives 0.250x. The target is printed
// beside the ratios and not checked.
Console.WriteLine($"  encode ratio Lua/C#   {luaEncode / csEncode,8:F3}x");
Console.WriteLine($"  decode ratio Lua/C#   {luaDecode / csDecode,8:F3}x");
Console.WriteLine($"  target                {0.25,8:F3}x");

/// <summary>A LuaJIT state with the pb modules and a Lua loop for each operation.</summary>
internal sealed unsafe class LuaBench : IDisposable
{
    /// <summary>
    /// The schema path and the wire bytes arrive as the chunk's arguments. Decoding and re-encoding
    /// must give back the same bytes before anything is timed, so a wrong codec stops the run. The
    /// loops use locals to avoid a table lookup per operation.
    /// </summary>
    private const string Setup = """
        local pb = require "pb"
        local schema, wire = ...
        local f = assert(io.open(schema, "rb"))
        assert(pb.load(f:read "*a"))
        f:close()
        local player = pb.decode("bench.Player", wire)
        assert(pb.encode("bench.Player", player) == wire, "the Lua encoding differs from the generated code's")
        local encode, decode = pb.encode, pb.decode
        return {
          encode = function(n) for i = 1, n do encode("bench.Player", player) end end,
          decode = function(n) for i = 1, n do decode("bench.Player", wire) end end,
        }
        """;

    /// <summary>
    /// Between calls the stack holds just the table returned by Setup, at index 1, and Time relies
    /// on that.
    /// </summary>
    private readonly IntPtr L;

    public LuaBench(string schema, byte[] wire)
    {
        L = luaL_newstate();
        luaL_openlibs(L);
        LuaCallback.Install(L);
        // Must precede running the chunk, whose first line requires "pb".
        ProtobufModules.Preload(L);
        var code = Encoding.UTF8.GetBytes(Setup);
        var name = Encoding.UTF8.GetBytes("=bench\0");
        fixed (byte* c = code)
        fixed (byte* n = name)
            Check(luaL_loadbuffer(L, c, (nuint)code.Length, n));
        PushString(L, schema);
        fixed (byte* w = wire)
            lua_pushlstring(L, w, (nuint)wire.Length);
        // Takes the chunk and its two arguments off the stack and leaves the one result, the
        // table, at index 1.
        Check(lua_pcall(L, 2, 1, 0));
    }

    public TimeSpan Time(string operation, int n)
    {
        PushString(L, operation);
        // Replaces the operation name on top of the stack with the loop stored under it. The call
        // below then pops that loop and n and returns nothing, so only the table remains for the
        // next call.
        lua_rawget(L, 1);
        lua_pushnumber(L, n);
        // Started after the pushes, so that only the protected call is timed.
        var sw = Stopwatch.StartNew();
        Check(lua_pcall(L, 1, 0, 0));
        return sw.Elapsed;
    }

    private void Check(LuaStatus status)
    {
        // On failure Lua leaves the error message on top of the stack, where index -1 reads it.
        if (status != LuaStatus.Ok)
            throw new InvalidOperationException("Lua failed: " + LuaNative.ToString(L, -1));
    }

    public void Dispose() => lua_close(L);
}
