using Vexal.Lua.Protobuf.Codec;

namespace Vexal.Lua.Protobuf.Modules;

internal static unsafe partial class PbModule
{
    /// <summary>
    /// pb.defaults(type) gives the defaults table; pb.defaults(type, table) sets it and pb.defaults(type, nil)
    /// clears it (both return the previous one). "*array" and "*map" name the metatables of decoded arrays and maps.
    /// </summary>
    private static int Defaults(IntPtr L)
    {
        int top = lua_gettop(L);
        var ctx = PbContext.Enter(L, 2);
        string name = LuaTables.CheckString(L, 1, "defaults");
        if (name is "*array" or "*map")
        {
            int slot = name == "*array" ? StateObjects.EnvArrayMeta : StateObjects.EnvMapMeta;
            ctx.PushEnv(slot);
            if (top >= 2)
            {
                CheckTableOrNil(L, 2, "defaults");
                lua_pushvalue(L, 2);
                lua_rawseti(L, ctx.EnvIndex, slot);
            }
            return 1;
        }
        var type = RequireSettingsType(ctx, 1, "defaults");
        if (type.Kind == TypeKind.Enum)
            throw new PbException($"bad argument #1 to 'defaults' ('{type.FullName}' is an enum, not a message)");
        if (top < 2)
        {
            DefaultValues.PushTable(ctx, type, ctx.State.Options);
            return 1;
        }
        CheckTableOrNil(L, 2, "defaults");
        ctx.PushEnv(StateObjects.EnvUserDefaults);
        int user = lua_gettop(L);
        lua_rawgeti(L, user, type.Id);
        lua_pushvalue(L, 2);
        lua_rawseti(L, user, type.Id);
        ctx.PushEnv(StateObjects.EnvGeneratedDefaults);
        lua_pushnil(L);
        lua_rawseti(L, -2, type.Id);
        lua_pop(L, 1);
        return 1;
    }

    private static int Hook(IntPtr L) => SwapHook(L, StateObjects.EnvHooks, "hook");

    private static int EncodeHook(IntPtr L) => SwapHook(L, StateObjects.EnvEncodeHooks, "encode_hook");

    /// <summary>With one argument gives the hook of a type; with two sets (function) or removes (nil) it and returns the previous one.</summary>
    private static int SwapHook(IntPtr L, int slot, string function)
    {
        int top = lua_gettop(L);
        var ctx = PbContext.Enter(L, 2);
        var type = RequireSettingsType(ctx, 1, function);
        ctx.PushEnv(slot);
        int hooks = lua_gettop(L);
        lua_rawgeti(L, hooks, type.Id);
        if (top >= 2)
        {
            if (!lua_isnil(L, 2) && lua_type(L, 2) != LuaType.Function)
                throw new PbException($"bad argument #2 to '{function}' (function expected, got {LuaTables.TypeNameAt(L, 2)})");
            lua_pushvalue(L, 2);
            lua_rawseti(L, hooks, type.Id);
        }
        return 1;
    }

    /// <summary>pb.option(name).</summary>
    private static int Option(IntPtr L)
    {
        string name = LuaTables.CheckString(L, 1, "option");
        var ctx = PbContext.Enter(L, 1);
        if (!ctx.State.Options.Set(name))
            throw new PbException($"bad argument #1 to 'option' (invalid option '{name}')");
        if (PbOptions.AffectsDefaultValues(name))
            ResetEnv(ctx, StateObjects.EnvGeneratedDefaults);
        return 0;
    }

    /// <summary>pb.state() gives the current database; pb.state(db or nil) installs another (nil: a fresh one on next use) and returns the old one.</summary>
    private static int StateSwap(IntPtr L)
    {
        if (lua_gettop(L) == 0)
        {
            var ctx = PbContext.Enter(L, 0);
            lua_pushvalue(L, ctx.StateIndex);
            return 1;
        }
        if (!lua_isnil(L, 1) && !PbRuntime.Is(L, 1, PbRuntime.SlotStateMeta))
            throw new PbException($"bad argument #1 to 'state' (pb.State or nil expected, got {LuaTables.TypeNameAt(L, 1)})");
        lua_settop(L, 1);
        lua_rawgeti(L, PbFunctions.RuntimeUpvalue, PbRuntime.SlotState);
        lua_pushvalue(L, 1);
        lua_rawseti(L, PbFunctions.RuntimeUpvalue, PbRuntime.SlotState);
        return 1;
    }

    /// <summary>db:setdefault() makes db the current database and returns the previous one.</summary>
    private static int SetDefault(IntPtr L)
    {
        var ctx = PbContext.Enter(L, 0);
        lua_rawgeti(L, PbFunctions.RuntimeUpvalue, PbRuntime.SlotState);
        lua_pushvalue(L, ctx.StateIndex);
        lua_rawseti(L, PbFunctions.RuntimeUpvalue, PbRuntime.SlotState);
        return 1;
    }

    private static void CheckTableOrNil(IntPtr L, int idx, string function)
    {
        if (!lua_isnil(L, idx) && lua_type(L, idx) != LuaType.Table)
            throw new PbException($"bad argument #{idx} to '{function}' (table or nil expected, got {LuaTables.TypeNameAt(L, idx)})");
    }
}
