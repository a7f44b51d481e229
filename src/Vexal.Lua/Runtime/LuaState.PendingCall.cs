namespace Vexal.Lua;

public sealed partial class LuaState
{
    /// <summary>
    /// Starts a protected call of <paramref name="function"/> from C#: the handler is in place and the
    /// function pushed; push the arguments onto <see cref="PendingCall.L"/>, then run it. Disposing
    /// restores the stack whatever happened.
    /// </summary>
    internal PendingCall BeginCall(LuaRef function, int argCount)
    {
        EnsureOpen();
        if (!ReferenceEquals(Thread.CurrentThread, _ownerThread))
            throw WrongThread();
        if (_pendingCount != 0)
            DrainReleases();
        var L = Active;
        int top = lua_gettop(L);
        // Lua guarantees LUA_MINSTACK free slots on entry; larger calls ask for room first.
        if (argCount > LUA_MINSTACK - 4 && lua_checkstack(L, argCount + 3) == 0)
            throw new InvalidOperationException($"The Lua stack cannot take {argCount} more arguments.");
        int handler = PlaceHandler(L, top);
        function.PushEntered(L);
        return new PendingCall(this, L, top, handler);
    }

    internal readonly ref struct PendingCall(LuaState state, IntPtr l, int top, int handler)
    {
        private static readonly object?[] s_noResults = [];

        public IntPtr L { get; } = l;

        /// <summary>Calls with the arguments pushed since <see cref="BeginCall"/> and returns every result.</summary>
        public object?[] Run(int argCount)
        {
            LuaStatus status = lua_pcall(L, argCount, LUA_MULTRET, handler);
            if (status != LuaStatus.Ok)
                throw state.ErrorAtTop(L, status);
            int resultsBase = handler > top ? top + 1 : top; // results sit above the pushed handler, if any
            int count = lua_gettop(L) - resultsBase;
            if (count == 0)
                return s_noResults;
            var results = new object?[count];
            for (int i = 0; i < count; i++)
                results[i] = state.Values.ToObject(L, resultsBase + 1 + i);
            return results;
        }

        /// <summary>Calls with the arguments pushed since <see cref="BeginCall"/> and keeps no result.</summary>
        public void RunDroppingResults(int argCount)
        {
            LuaStatus status = lua_pcall(L, argCount, 0, handler);
            if (status != LuaStatus.Ok)
                throw state.ErrorAtTop(L, status);
        }

        /// <summary>Calls and converts the first result (nil as default for object results).</summary>
        public TResult RunFor<TResult>(int argCount)
        {
            LuaStatus status = lua_pcall(L, argCount, 1, handler);
            if (status != LuaStatus.Ok)
                throw state.ErrorAtTop(L, status);
            if (typeof(TResult) == typeof(object) && lua_type(L, -1) <= LuaType.Nil)
                return default!;
            return state.Values.To<TResult>(L, -1);
        }

        public void Dispose() => lua_settop(L, top);
    }
}
