// The raw C interface of LuaJIT 2.1 (the Lua 5.1 API plus luaJIT_setmode), as loaded by LuaLibrary.
//
// Writing a function that Lua can call (a lua_CFunction) safely
// ---------------------------------------------------------------
// LuaJIT unwinds Lua errors with its own unwinder, which cannot cross a managed frame, and an
// exception escaping an [UnmanagedCallersOnly] method ends the process. So inside a managed
// lua_CFunction:
//   1. Catch everything. End the body with `catch (Exception e) { return LuaCallback.Fail(L, e); }`:
//      Fail pushes a sentinel and the message, and the Lua-side wrapper raises them as an ordinary
//      Lua error (catchable by pcall, with the caller's position).
//   2. Call only API functions that cannot raise: no lua_error, no luaL_error, no luaL_check*/opt*,
//      no lua_gettable/getfield/settable/setfield/lua_call on values that may have metamethods
//      (use the raw variants, or lua_pcall). Read arguments with lua_type/lua_to*; report bad ones by
//      throwing a .NET exception, which step 1 turns into a Lua error.
//   3. Call back into Lua only through lua_pcall, and never yield from C#; waits yield from Lua.
//   4. Expose the function only wrapped: LuaCallback.PushWrapped(L, &MyFunction) pushes a Lua function
//      that calls it and raises its failure. A bare pushcclosure of such a function would hand the
//      sentinel back to the script as an ordinary value.
//
//   [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
//   static int Add(IntPtr L)
//   {
//       try
//       {
//           if (lua_type(L, 1) != LuaType.Number) throw new ArgumentException("bad argument #1 to 'add' (number expected)");
//           lua_pushnumber(L, lua_tonumber(L, 1) + lua_tonumber(L, 2));
//           return 1;
//       }
//       catch (Exception e) { return LuaCallback.Fail(L, e); }
//   }
//   ... LuaCallback.PushWrapped(L, &Add); lua_setfield(L, LUA_GLOBALSINDEX, "add");
//
// LuaCallback.Register(state, managedDelegate) does the same for a delegate (one shared trampoline),
// which is what the class binding uses.
//
// Functions marked [SuppressGCTransition] run no metamethod and no collection step, so they can never
// call back into managed code; keep it that way when adding entries.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vexal.Lua.Native;

internal static unsafe class LuaNative
{
    internal const string Lib = "luajit-5.1";

    public const int LUA_MULTRET = -1;
    public const int LUA_REGISTRYINDEX = -10000;
    public const int LUA_ENVIRONINDEX = -10001;
    public const int LUA_GLOBALSINDEX = -10002;

    public const int LUA_MINSTACK = 20;

    public const int LUA_GCSTOP = 0;
    public const int LUA_GCRESTART = 1;
    public const int LUA_GCCOLLECT = 2;
    public const int LUA_GCCOUNT = 3;
    public const int LUA_GCCOUNTB = 4;
    public const int LUA_GCSTEP = 5;

    public const int LUA_NOREF = -2;
    public const int LUA_REFNIL = -1;

    public const int LUAJIT_MODE_ENGINE = 0;
    public const int LUAJIT_MODE_ON = 0x0100;
    public const int LUAJIT_MODE_OFF = 0x0000;

    public static int lua_upvalueindex(int i) => LUA_GLOBALSINDEX - i;

    // State
    [DllImport(Lib)] public static extern IntPtr luaL_newstate();
    [DllImport(Lib)] public static extern void lua_close(IntPtr L);
    [DllImport(Lib)] public static extern void luaL_openlibs(IntPtr L);
    [DllImport(Lib)] public static extern IntPtr lua_newthread(IntPtr L);
    [DllImport(Lib)] public static extern IntPtr lua_atpanic(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> panicf);
    [DllImport(Lib)] public static extern int luaJIT_setmode(IntPtr L, int idx, int mode);

    // Stack
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_gettop(IntPtr L);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_settop(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushvalue(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_remove(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_insert(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_replace(IntPtr L, int idx);
    [DllImport(Lib)] public static extern int lua_checkstack(IntPtr L, int sz);
    [DllImport(Lib)] public static extern void lua_xmove(IntPtr from, IntPtr to, int n);

    // Reading values
    [DllImport(Lib), SuppressGCTransition] public static extern LuaType lua_type(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern IntPtr lua_typename(IntPtr L, LuaType tp);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_isnumber(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawequal(IntPtr L, int idx1, int idx2);
    [DllImport(Lib), SuppressGCTransition] public static extern double lua_tonumber(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern long lua_tointeger(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_toboolean(IntPtr L, int idx);
    /// <summary>Converts a number in place to a string (allocating): call only on strings when inside a GC-sensitive path.</summary>
    [DllImport(Lib)] public static extern byte* lua_tolstring(IntPtr L, int idx, out nuint len);
    [DllImport(Lib), SuppressGCTransition] public static extern nuint lua_objlen(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern IntPtr lua_touserdata(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern IntPtr lua_tothread(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern IntPtr lua_topointer(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern IntPtr lua_tocfunction(IntPtr L, int idx);

    // Pushing values
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnil(IntPtr L);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnumber(IntPtr L, double n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushinteger(IntPtr L, long n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushboolean(IntPtr L, int b);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushlightuserdata(IntPtr L, IntPtr p);
    [DllImport(Lib)] public static extern void lua_pushlstring(IntPtr L, byte* s, nuint len);
    [DllImport(Lib)] public static extern void lua_pushstring(IntPtr L, byte* s);
    [DllImport(Lib)] public static extern void lua_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);
    [DllImport(Lib)] public static extern void lua_pushcclosure(IntPtr L, IntPtr fn, int n);
    [DllImport(Lib)] public static extern int lua_pushthread(IntPtr L);

    // Tables (the non-raw ones may run metamethods and so may raise: never inside a callback)
    [DllImport(Lib)] public static extern void lua_gettable(IntPtr L, int idx);
    [DllImport(Lib)] public static extern void lua_getfield(IntPtr L, int idx, byte* k);
    [DllImport(Lib)] public static extern void lua_settable(IntPtr L, int idx);
    [DllImport(Lib)] public static extern void lua_setfield(IntPtr L, int idx, byte* k);
    [DllImport(Lib)] public static extern void lua_rawget(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_rawgeti(IntPtr L, int idx, int n);
    [DllImport(Lib)] public static extern void lua_rawset(IntPtr L, int idx);
    [DllImport(Lib)] public static extern void lua_rawseti(IntPtr L, int idx, int n);
    [DllImport(Lib)] public static extern void lua_createtable(IntPtr L, int narr, int nrec);
    [DllImport(Lib)] public static extern IntPtr lua_newuserdata(IntPtr L, nuint sz);
    [DllImport(Lib)] public static extern int lua_getmetatable(IntPtr L, int objindex);
    [DllImport(Lib)] public static extern int lua_setmetatable(IntPtr L, int objindex);
    [DllImport(Lib)] public static extern int lua_next(IntPtr L, int idx);

    // Environments
    [DllImport(Lib)] public static extern void lua_getfenv(IntPtr L, int idx);
    [DllImport(Lib)] public static extern int lua_setfenv(IntPtr L, int idx);

    // Transition-free forms for hot paths inside callbacks, used only where they cannot run managed code:
    // a raw read never allocates; a raw store may grow the table but never runs a collection step (so no
    // finalizer runs); and lua_tolstring only on a value that is a string already (a number would be converted).
    [DllImport(Lib, EntryPoint = "lua_rawget"), SuppressGCTransition] public static extern void RawGet(IntPtr L, int idx);
    [DllImport(Lib, EntryPoint = "lua_rawset"), SuppressGCTransition] public static extern void RawSet(IntPtr L, int idx);
    [DllImport(Lib, EntryPoint = "lua_rawseti"), SuppressGCTransition] public static extern void RawSetI(IntPtr L, int idx, int n);
    [DllImport(Lib, EntryPoint = "lua_tolstring"), SuppressGCTransition] public static extern byte* StringBytes(IntPtr L, int idx, out nuint len);

    // Calls
    [DllImport(Lib)] public static extern void lua_call(IntPtr L, int nargs, int nresults);
    [DllImport(Lib)] public static extern LuaStatus lua_pcall(IntPtr L, int nargs, int nresults, int errfunc);
    [DllImport(Lib)] public static extern LuaStatus lua_resume(IntPtr L, int narg);
    [DllImport(Lib), SuppressGCTransition] public static extern LuaStatus lua_status(IntPtr L);
    [DllImport(Lib)] public static extern int lua_error(IntPtr L);
    [DllImport(Lib)] public static extern int lua_gc(IntPtr L, int what, int data);

    // Auxiliary library
    [DllImport(Lib)] public static extern LuaStatus luaL_loadbuffer(IntPtr L, byte* buff, nuint sz, byte* name);
    [DllImport(Lib)] public static extern int luaL_ref(IntPtr L, int t);
    [DllImport(Lib)] public static extern void luaL_unref(IntPtr L, int t, int @ref);
    [DllImport(Lib)] public static extern void luaL_traceback(IntPtr L, IntPtr L1, byte* msg, int level);
    [DllImport(Lib)] public static extern int luaL_newmetatable(IntPtr L, byte* tname);

    // Convenience forms of the header's macros
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);
    public static void lua_newtable(IntPtr L) => lua_createtable(L, 0, 0);
    public static bool lua_isnil(IntPtr L, int idx) => lua_type(L, idx) == LuaType.Nil;
    public static bool lua_isnoneornil(IntPtr L, int idx) => lua_type(L, idx) <= LuaType.Nil;

    /// <summary>Pushes a .NET string as UTF-8.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushString(IntPtr L, string s) => LuaText.Push(L, s);

    /// <summary>Reads a string (or a number, converted in place) as UTF-8; null for other types.</summary>
    public static string? ToString(IntPtr L, int idx)
    {
        var p = lua_tolstring(L, idx, out var len);
        return p is null ? null : System.Text.Encoding.UTF8.GetString(p, checked((int)len));
    }

    /// <summary>Raw read of a registry field by name (no metamethods).</summary>
    public static void GetRegistryField(IntPtr L, string name)
    {
        PushString(L, name);
        lua_rawget(L, LUA_REGISTRYINDEX);
    }

    /// <summary>Raw write of the value on top into a registry field by name; pops it.</summary>
    public static void SetRegistryField(IntPtr L, string name)
    {
        PushString(L, name);
        lua_insert(L, -2);
        lua_rawset(L, LUA_REGISTRYINDEX);
    }

    public static string TypeName(LuaType type) => type switch
    {
        LuaType.None => "no value",
        LuaType.Nil => "nil",
        LuaType.Boolean => "boolean",
        LuaType.LightUserdata or LuaType.Userdata => "userdata",
        LuaType.Number => "number",
        LuaType.String => "string",
        LuaType.Table => "table",
        LuaType.Function => "function",
        LuaType.Thread => "thread",
        _ => "unknown",
    };
}
