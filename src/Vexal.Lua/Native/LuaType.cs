namespace Vexal.Lua.Native;

/// <summary>The type of a value on the Lua stack, as lua_type reports it (LUA_TNONE to LUA_TTHREAD).</summary>
internal enum LuaType
{
    /// <summary>An index past the top of the stack (LUA_TNONE).</summary>
    None = -1,
    Nil = 0,
    Boolean = 1,
    LightUserdata = 2,
    Number = 3,
    String = 4,
    Table = 5,
    Function = 6,
    Userdata = 7,
    Thread = 8,
}
