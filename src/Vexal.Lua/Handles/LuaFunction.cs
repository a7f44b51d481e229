using System.Runtime.CompilerServices;

namespace Vexal.Lua;

/// <summary>A pinned Lua function. Calls run under the traceback handler and leave the stack as they found it.</summary>
[SkipLocalsInit] // the typed calls' scratch buffer is written before it is read
public sealed unsafe class LuaFunction : LuaRef
{
    internal LuaFunction(LuaState state, int reference) : base(state, reference)
    {
    }

    /// <summary>Calls the function and returns all its results (numbers as double); throws <see cref="LuaException"/> on a Lua error.</summary>
    public object?[] Call(params object?[] args)
    {
        var state = State;
        using var call = state.BeginCall(this, args.Length);
        foreach (var arg in args)
            state.Values.Push(call.L, arg);
        return call.Run(args.Length);
    }

    public object?[] Call<T1>(T1 a1)
    {
        var state = State;
        using var call = state.BeginCall(this, 1);
        byte* scratch = stackalloc byte[LuaText.ScratchSize];
        state.Values.PushArgument(call.L, a1, scratch);
        return call.Run(1);
    }

    public object?[] Call<T1, T2>(T1 a1, T2 a2)
    {
        var state = State;
        using var call = state.BeginCall(this, 2);
        byte* scratch = stackalloc byte[LuaText.ScratchSize];
        state.Values.PushArgument(call.L, a1, scratch);
        state.Values.PushArgument(call.L, a2, scratch);
        return call.Run(2);
    }

    public object?[] Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        var state = State;
        using var call = state.BeginCall(this, 3);
        byte* scratch = stackalloc byte[LuaText.ScratchSize];
        state.Values.PushArgument(call.L, a1, scratch);
        state.Values.PushArgument(call.L, a2, scratch);
        state.Values.PushArgument(call.L, a3, scratch);
        return call.Run(3);
    }

    /// <summary>
    /// Calls with two arguments and a third, a byte string copied from <paramref name="bytes"/>, and
    /// drops the results: for hot callers that hand over a slice of a larger buffer without making an
    /// array of it. Throws <see cref="LuaException"/> on a Lua error.
    /// </summary>
    public void CallWithBytes<T1, T2>(T1 a1, T2 a2, ReadOnlySpan<byte> bytes)
    {
        var state = State;
        using var call = state.BeginCall(this, 3);
        byte* scratch = stackalloc byte[LuaText.ScratchSize];
        state.Values.PushArgument(call.L, a1, scratch);
        state.Values.PushArgument(call.L, a2, scratch);
        LuaText.Push(call.L, bytes);
        call.RunDroppingResults(3);
    }

    /// <summary>A delegate of any delegate type that calls this function (the delegate bridge); it keeps the function pinned while it lives.</summary>
    public T ToDelegate<T>() where T : Delegate => State.Delegates.Create<T>(this);

    /// <summary>Calls with arguments and converts the first result to <typeparamref name="TResult"/> (the delegate bridge's path).</summary>
    internal TResult CallFor<TResult>(object?[] args)
    {
        var state = State;
        using var call = state.BeginCall(this, args.Length);
        foreach (var arg in args)
            state.Values.Push(call.L, arg);
        return call.RunFor<TResult>(args.Length);
    }

    public override string ToString() => "Lua function";
}
