/*
 * Measures calls between C# and Lua in both directions and prints each rate with its ratio to a
 * baseline. Started with the peer mode, the program only runs the KeraLua loop and exits;
 * PeerLua.Measure starts it that way as a child. Otherwise it prepares one LuaState whose globals
 * and pinned handler the measurements share, Compare times a pair of actions, and Report prints
 * the outcome. Missed targets show only in the text: the exit code is still 0.
 */
using System.Diagnostics;
using Benchmarks;
using Vexal.Lua;
using Vexal.Lua.Bench;

// Each figure is compared with the raw C API doing the same work, measured in alternating rounds of
// the same run (best round of each), so load from elsewhere on the machine hits both alike.
const int Calls = 2_000_000;
// Has to come before the LuaState below, so that the child doesn't load a second Lua runtime
// beside KeraLua's.
if (args is [PeerLua.Mode, var count])
    return PeerLua.RunChild(int.Parse(count, System.Globalization.CultureInfo.InvariantCulture));
using var lua = new LuaState();
lua.BindClass(typeof(BenchTarget));
// Each loop keeps its function in a local, so the lookup happens once per run and not once per
// call. The raw globals are read only when a loop runs, which is why InstallGlobals may follow
// this chunk.
lua.DoString("""
    Net = { Handler = function(id, flag, body) end }
    handler = Net.Handler
    target = Vexal.Lua.Bench.BenchTarget()
    function luaToStatic(n) local add = Vexal.Lua.Bench.BenchTarget.Add for i = 1, n do add(i) end end
    function luaToPlainStatic(n) local add = Vexal.Lua.Bench.BenchTarget.AddPlain for i = 1, n do add(i) end end
    function luaToRaw(n) local add = rawAdd for i = 1, n do add(i) end end
    function luaToWrapped(n) local add = wrappedAdd for i = 1, n do add(i) end end
    function luaToInstance(n) local t = target for i = 1, n do t:Add(i, 2) end end
    function luaToRawInstance(n) local t, add = target, rawAddTwo for i = 1, n do add(t, i, 2) end end
    """);
RawApi.InstallGlobals(lua.Handle);
var body = new string('x', 100);
var bodyBytes = System.Text.Encoding.UTF8.GetBytes(body);
var handler = (LuaFunction)lua.GetGlobal("handler")!;
// Pins the same empty function in the registry, so the raw side can push it by number.
int reference = RawApi.PinGlobal(lua.Handle, "handler");

(double Ours, double Raw) Compare(Action<int> ours, Action<int> raw, int count)
{
    // The runtime recompiles hot methods fully only after a delay: warm both sides up for a while.
    var warming = Stopwatch.StartNew();
    while (warming.Elapsed.TotalSeconds < 1.5)
    {
        ours(count / 10);
        raw(count / 10);
    }
    double bestOurs = double.MaxValue, bestRaw = double.MaxValue;
    for (int round = 0; round < 5; round++)
    {
        // The shortest time counts, since other load on the machine can only lengthen a round.
        bestRaw = Math.Min(bestRaw, Measure.Seconds(() => raw(count)));
        bestOurs = Math.Min(bestOurs, Measure.Seconds(() => ours(count)));
    }
    return (count / bestOurs, count / bestRaw);
}

void Report(string name, (double Ours, double Raw) rates, double? target)
{
    var ratio = rates.Ours / rates.Raw;
    // A rate of 9 M/s against 20 M/s raw is a ratio of 0.45, which prints BELOW for a target of
    // 0.5; a null target gives no verdict.
    var verdict = target is { } t ? (ratio >= t ? $"meets {t:0.0}x" : $"BELOW {t:0.0}x") : "reported";
    Console.WriteLine($"{name,-54} {rates.Ours / 1e6,7:0.00} M/s   raw {rates.Raw / 1e6,7:0.00} M/s   ratio {ratio,5:0.00}   {verdict}");
}

// The raw side gets the body as ready UTF-8 bytes, so the cost of passing a string falls on our
// side only.
Action<int> rawCall = n => RawApi.CallCachedFunction(lua.Handle, reference, n, bodyBytes);
Report("C# -> cached Lua function (int, bool, 100-byte string)",
    Compare(n => { for (int i = 0; i < n; i++) handler.Call(i, true, body); }, rawCall, Calls), 0.5);
Report("C# -> Lua function by dotted name (cached)",
    Compare(n => { for (int i = 0; i < n; i++) lua.CallFunction("Net.Handler", i, true, body); }, rawCall, Calls), 0.4);

// One call from C# covers n iterations inside Lua, so the cost of entering Lua is spread over all
// n.
Action<int> LuaLoop(string name)
{
    var f = lua.GetFunction(name)!;
    return n => f.Call(n);
}
Report("Lua -> bound static C# method, FFI path (one integer)", Compare(LuaLoop("luaToStatic"), LuaLoop("luaToRaw"), Calls * 5), 0.8);
Report("Lua -> bound static C# method, ordinary binding", Compare(LuaLoop("luaToPlainStatic"), LuaLoop("luaToRaw"), Calls * 5), 0.5);

// Against the peer on its own Lua, in alternating rounds (the peer's in child processes).
var staticLoop = LuaLoop("luaToStatic");
var plainLoop = LuaLoop("luaToPlainStatic");
// These hold rates, not times, so they start at 0 and keep the maximum.
double bestFast = 0, bestPlain = 0, bestPeer = 0;
for (int round = 0; round < 3; round++)
{
    bestPeer = Math.Max(bestPeer, PeerLua.Measure(Calls * 5));
    // The same loop stands on both sides because only Ours is used; Compare serves here for its
    // warm-up and best of five rounds.
    bestFast = Math.Max(bestFast, Compare(staticLoop, staticLoop, Calls * 5).Ours);
    bestPlain = Math.Max(bestPlain, Compare(plainLoop, plainLoop, Calls * 5).Ours);
}
Console.WriteLine($"{"Lua -> bound static C# method, FFI path, vs KeraLua",-54} {bestFast / 1e6,7:0.00} M/s   peer {bestPeer / 1e6,6:0.00} M/s   ratio {bestFast / bestPeer,5:0.00}   {(bestFast >= bestPeer ? "meets 1.0x" : "BELOW 1.0x")}");
Console.WriteLine($"{"Lua -> bound static C# method, ordinary, vs KeraLua",-54} {bestPlain / 1e6,7:0.00} M/s   peer {bestPeer / 1e6,6:0.00} M/s   ratio {bestPlain / bestPeer,5:0.00}   reported");
// Both loops end in the same C function, so this ratio shows the cost of the wrapper alone.
Report("Lua -> raw managed callback behind the error wrapper", Compare(LuaLoop("luaToWrapped"), LuaLoop("luaToRaw"), Calls * 5), null);
Report("Lua -> bound instance method on userdata (two args)", Compare(LuaLoop("luaToInstance"), LuaLoop("luaToRawInstance"), Calls * 5), null);
return 0;
