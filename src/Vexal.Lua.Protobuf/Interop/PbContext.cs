namespace Vexal.Lua.Protobuf.Interop;

/// <summary>
/// The current database of a call, pinned on the Lua stack for the call's duration (so a hook that
/// swaps or discards it cannot free it underneath), with its environment and name table.
/// </summary>
internal readonly struct PbContext
{
    public IntPtr L { get; }
    public PbState State { get; }
    public int StateIndex { get; }
    public int EnvIndex { get; }
    public int NamesIndex { get; }

    private PbContext(IntPtr L, PbState state, int stateIndex, int envIndex, int namesIndex)
    {
        this.L = L;
        State = state;
        StateIndex = stateIndex;
        EnvIndex = envIndex;
        NamesIndex = namesIndex;
    }

    /// <summary>
    /// Pushes the database of the call (the method's own, else the current one, made fresh when there is none), its environment and its name
    /// table, above at least <paramref name="arguments"/> argument slots (missing arguments become nil).
    /// </summary>
    public static PbContext Enter(IntPtr L, int arguments)
    {
        LuaTables.EnsureStack(L, 16 + arguments);
        if (lua_gettop(L) < arguments)
            lua_settop(L, arguments);
        lua_rawgeti(L, PbFunctions.RuntimeUpvalue, PbRuntime.SlotMethodState);
        if (lua_type(L, -1) == LuaType.Userdata)
        {
            lua_pushnil(L);
            lua_rawseti(L, PbFunctions.RuntimeUpvalue, PbRuntime.SlotMethodState);
        }
        else
        {
            lua_pop(L, 1);
            lua_rawgeti(L, PbFunctions.RuntimeUpvalue, PbRuntime.SlotState);
        }
        if (lua_type(L, -1) != LuaType.Userdata)
        {
            lua_pop(L, 1);
            StateObjects.PushNew(L);
            lua_pushvalue(L, -1);
            lua_rawseti(L, PbFunctions.RuntimeUpvalue, PbRuntime.SlotState);
        }
        int stateIndex = lua_gettop(L);
        var state = StateObjects.Get(L, stateIndex);
        lua_getfenv(L, stateIndex);
        int envIndex = lua_gettop(L);
        lua_rawgeti(L, envIndex, StateObjects.EnvNames);
        var ctx = new PbContext(L, state, stateIndex, envIndex, lua_gettop(L));
        // A database shared with other Lua states may have gained names through them.
        if (state.PublishedNames < state.Database.NameCount)
            ctx.PublishNames();
        return ctx;
    }

    /// <summary>Pushes env[slot].</summary>
    public void PushEnv(int slot) => lua_rawgeti(L, EnvIndex, slot);

    /// <summary>Pushes the Lua string of a field or enum value name.</summary>
    public void PushName(int keyId) => lua_rawgeti(L, NamesIndex, keyId);

    /// <summary>Adds names the database gained since the last call to the Lua name table.</summary>
    public void PublishNames()
    {
        int first = State.PublishedNames;
        var names = State.Database.NamesFrom(first);
        for (int i = 0; i < names.Length; i++)
        {
            PushString(L, names[i]);
            lua_rawseti(L, NamesIndex, first + i);
        }
        State.PublishedNames = first + names.Length;
    }
}
