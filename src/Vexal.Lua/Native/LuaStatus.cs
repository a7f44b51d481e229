namespace Vexal.Lua.Native;

/// <summary>The result of lua_pcall, luaL_loadbuffer, lua_resume and lua_status (LUA_OK to LUA_ERRERR).</summary>
internal enum LuaStatus
{
    Ok = 0,
    /// <summary>A coroutine is suspended (LUA_YIELD).</summary>
    Yield = 1,
    /// <summary>The code raised an error (LUA_ERRRUN).</summary>
    RuntimeError = 2,
    /// <summary>The chunk did not compile (LUA_ERRSYNTAX).</summary>
    SyntaxError = 3,
    /// <summary>Lua could not allocate memory (LUA_ERRMEM); the error handler was not called.</summary>
    MemoryError = 4,
    /// <summary>The error handler itself failed (LUA_ERRERR).</summary>
    HandlerError = 5,
}
