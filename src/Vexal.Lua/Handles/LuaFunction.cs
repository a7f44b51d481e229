using static Vexal.Lua.Native.LuaNative;

namespace Vexal.Lua;

/// <summary>A pinned Lua function. Calls run under the traceback handler and leave the stack as they found it.</summary>
public sealed class LuaFunction : LuaRef
{
    private static readonly object?[] s_noResults = [];

    internal LuaFunction(LuaState state, int reference) : base(state, reference)
    {
    }

    /// <summary>Calls the function and returns all its results (numbers as double); throws <see cref="LuaException"/> on a Lua error.</summary>
    public object?[] Call(params object?[] args)
    {
        var state = State;
        using var scope = state.Enter(out var L);
        int top = scope.Top;
        Prepare(state, L, args.Length);
        foreach (var arg in args)
            state.Values.Push(L, arg);
        return Finish(state, L, top, args.Length);
    }

    public object?[] Call<T1>(T1 a1)
    {
        var state = State;
        using var scope = state.Enter(out var L);
        Prepare(state, L, 1);
        state.Values.Push(L, a1);
        return Finish(state, L, scope.Top, 1);
    }

    public object?[] Call<T1, T2>(T1 a1, T2 a2)
    {
        var state = State;
        using var scope = state.Enter(out var L);
        Prepare(state, L, 2);
        state.Values.Push(L, a1);
        state.Values.Push(L, a2);
        return Finish(state, L, scope.Top, 2);
    }

    public object?[] Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        var state = State;
        using var scope = state.Enter(out var L);
        Prepare(state, L, 3);
        state.Values.Push(L, a1);
        state.Values.Push(L, a2);
        state.Values.Push(L, a3);
        return Finish(state, L, scope.Top, 3);
    }

    /// <summary>A delegate of any delegate type that calls this function (the delegate bridge); it keeps the function pinned while it lives.</summary>
    public T ToDelegate<T>() where T : Delegate => State.Delegates.Create<T>(this);

    /// <summary>Calls with arguments and converts the first result to <typeparamref name="TResult"/> (the delegate bridge's path).</summary>
    internal TResult CallFor<TResult>(object?[] args)
    {
        var state = State;
        using var scope = state.Enter(out var L);
        int top = scope.Top;
        Prepare(state, L, args.Length);
        foreach (var arg in args)
            state.Values.Push(L, arg);
        state.ProtectedCall(L, top + 1, args.Length, 1);
        if (typeof(TResult) == typeof(object) && lua_type(L, -1) <= LUA_TNIL)
            return default!;
        return state.Values.To<TResult>(L, -1);
    }

    private void Prepare(LuaState state, IntPtr L, int argCount)
    {
        // Lua guarantees LUA_MINSTACK free slots on entry; larger calls ask for room first.
        if (argCount > LUA_MINSTACK - 4 && lua_checkstack(L, argCount + 3) == 0)
            throw new InvalidOperationException($"The Lua stack cannot take {argCount} more arguments.");
        state.PushTraceback(L);
        PushEntered(L);
    }

    private static object?[] Finish(LuaState state, IntPtr L, int top, int argCount)
    {
        state.ProtectedCall(L, top + 1, argCount, LUA_MULTRET);
        int count = lua_gettop(L) - top - 1;
        if (count == 0)
            return s_noResults;
        var results = new object?[count];
        for (int i = 0; i < count; i++)
            results[i] = state.Values.ToObject(L, top + 2 + i);
        return results;
    }

    public override string ToString() => "Lua function";
}
