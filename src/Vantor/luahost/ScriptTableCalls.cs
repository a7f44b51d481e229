using Vexal.Lua;

namespace Vantor;

/// <summary>
/// Calls a function of a script table by name: the field is read with ordinary indexing each time (so
/// inherited functions are found), and when it is a function it is called with the table first and
/// the arguments after it. A missing function, a missing table or a closed state does nothing.
/// Errors the script raises propagate to the caller.
/// </summary>
internal static class ScriptTableCalls
{
    private const string InvokerSource = """
        return function(t, name, ...)
          local f = t[name]
          if type(f) == "function" then return f(t, ...) end
        end
        """;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<LuaState, LuaFunction> s_invokers = new();

    public static void Call(LuaTable? table, string name, params object?[] args)
    {
        if (table is null || table.IsReleased)
            return;
        var invoker = InvokerOf(table.State);
        var all = new object?[args.Length + 2];
        all[0] = table;
        all[1] = name;
        args.CopyTo(all, 2);
        invoker.Call(all);
    }

    private static LuaFunction InvokerOf(LuaState state)
    {
        if (s_invokers.TryGetValue(state, out var invoker) && !invoker.IsReleased)
            return invoker;
        invoker = (LuaFunction)state.DoString(InvokerSource, "=[table call]")[0]!;
        s_invokers.AddOrUpdate(state, invoker);
        return invoker;
    }
}
