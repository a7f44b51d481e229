using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vexal.Lua.Native;
using static Vexal.Lua.Native.LuaNative;

namespace Vexal.Lua.Protobuf.Interop;

/// <summary>
/// Exposes plain static methods to Lua through one trampoline that catches every exception (turning it
/// into the wrapper's Lua error). Every function gets the runtime table as upvalue 1.
/// </summary>
internal static unsafe class PbFunctions
{
    public const int RuntimeUpvalue = LUA_GLOBALSINDEX - 1; // lua_upvalueindex(1)

    private static readonly Lock s_lock = new();
    private static readonly Dictionary<IntPtr, int> s_ids = [];
    private static IntPtr[] s_functions = new IntPtr[128];
    private static int s_count = 1;

    /// <summary>Pushes the wrapped Lua function for <paramref name="fn"/>, closed over the runtime table at <paramref name="runtime"/>.</summary>
    public static void Push(IntPtr L, int runtime, delegate*<IntPtr, int> fn)
    {
        PushUpvalues(L, runtime, fn);
        LuaCallback.PushWrapped(L, &Trampoline, 2);
    }

    /// <summary>Pushes the bare closure, for metamethods whose failures nobody sees (__gc).</summary>
    public static void PushRaw(IntPtr L, int runtime, delegate*<IntPtr, int> fn)
    {
        PushUpvalues(L, runtime, fn);
        lua_pushcclosure(L, &Trampoline, 2);
    }

    /// <summary>t[name] = wrapped fn, raw.</summary>
    public static void Set(IntPtr L, int table, int runtime, string name, delegate*<IntPtr, int> fn)
    {
        table = LuaTables.Absolute(L, table);
        Push(L, runtime, fn);
        LuaTables.SetField(L, table, name);
    }

    private static void PushUpvalues(IntPtr L, int runtime, delegate*<IntPtr, int> fn)
    {
        runtime = LuaTables.Absolute(L, runtime);
        lua_pushvalue(L, runtime);
        lua_pushinteger(L, IdOf((IntPtr)fn));
    }

    private static int IdOf(IntPtr fn)
    {
        lock (s_lock)
        {
            if (s_ids.TryGetValue(fn, out int id))
                return id;
            id = s_count++;
            if (id >= s_functions.Length)
                Array.Resize(ref s_functions, s_functions.Length * 2);
            s_functions[id] = fn;
            s_ids[fn] = id;
            return id;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Trampoline(IntPtr L)
    {
        try
        {
            int id = (int)lua_tointeger(L, lua_upvalueindex(2));
            var fn = (delegate*<IntPtr, int>)s_functions[id];
            return fn(L);
        }
        catch (Exception e)
        {
            return LuaCallback.Fail(L, e);
        }
    }
}
