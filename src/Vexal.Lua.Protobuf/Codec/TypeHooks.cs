namespace Vexal.Lua.Protobuf.Codec;

/// <summary>The per-type functions a database runs on each value of that type it decodes or encodes.</summary>
internal static class TypeHooks
{
    /// <summary>
    /// Runs the hook of <paramref name="type"/> from the hook table at <paramref name="hooks"/> (0 for none)
    /// on the value at the absolute index <paramref name="slot"/>; a non-nil result replaces the value.
    /// </summary>
    public static void Apply(IntPtr L, int hooks, PbType type, int slot, string direction)
    {
        if (hooks == 0)
            return;
        lua_rawgeti(L, hooks, type.Id);
        if (lua_type(L, -1) != LuaType.Function)
        {
            lua_pop(L, 1);
            return;
        }
        lua_pushvalue(L, slot);
        if (lua_pcall(L, 1, 1, 0) != LuaStatus.Ok)
            throw new PbException($"{direction} hook of '{type.FullName}' failed: {LuaNative.ToString(L, -1)}");
        if (lua_type(L, -1) == LuaType.Nil)
            lua_pop(L, 1);
        else
            lua_replace(L, slot);
    }
}
