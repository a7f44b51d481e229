using System.Diagnostics;

namespace Vexal.Lua.Bench;

/// <summary>
/// The peer: KeraLua on its own Lua 5.4, a bare managed callback adding its integer argument, called
/// from a Lua loop. It runs in a child process of the benchmark, since one process holds one Lua
/// runtime once LuaJIT is loaded.
/// </summary>
internal static class PeerLua
{
    public const string Mode = "peer";

    private static KeraLua.Lua? s_lua;
    private static long s_total;
    private static readonly KeraLua.LuaFunction s_add = Add;

    private static int Add(IntPtr state)
    {
        var lua = s_lua!;
        s_total += lua.ToInteger(1);
        lua.PushInteger(s_total);
        return 1;
    }

    /// <summary>In the child: warms up for two seconds, then prints the best of three rounds in calls per second.</summary>
    public static int RunChild(int calls)
    {
        using var lua = new KeraLua.Lua();
        s_lua = lua;
        lua.Register("add", s_add);
        if (lua.DoString("function loop(n) local add = add for i = 1, n do add(i) end end"))
            throw new InvalidOperationException(lua.ToString(-1));
        var warming = Stopwatch.StartNew();
        while (warming.Elapsed.TotalSeconds < 2)
            Loop(lua, calls / 10);
        double best = double.MaxValue;
        for (int round = 0; round < 3; round++)
            best = Math.Min(best, Benchmarks.Measure.Seconds(() => Loop(lua, calls)));
        Console.WriteLine((calls / best).ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }

    private static void Loop(KeraLua.Lua lua, int n)
    {
        lua.GetGlobal("loop");
        lua.PushInteger(n);
        if (lua.PCall(1, 0, 0) != KeraLua.LuaStatus.OK)
            throw new InvalidOperationException(lua.ToString(-1));
    }

    /// <summary>In the benchmark: one child run, its calls per second.</summary>
    public static double Measure(int calls)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (!Path.GetFileNameWithoutExtension(Environment.ProcessPath!).Equals("Vexal.Lua.Bench", StringComparison.Ordinal))
            start.ArgumentList.Add(typeof(PeerLua).Assembly.Location);
        start.ArgumentList.Add(Mode);
        start.ArgumentList.Add(calls.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        if (child.ExitCode != 0)
            throw new InvalidOperationException($"The KeraLua run failed (exit {child.ExitCode}): {output}");
        return double.Parse(output.Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
