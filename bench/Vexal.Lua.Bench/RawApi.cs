using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vexal.Lua.Native;
using static Vexal.Lua.Native.LuaNative;

namespace Vexal.Lua.Bench;

/// <summary>The same work done straight through the C API, as the baseline of each ratio.</summary>
internal static unsafe class RawApi
{
    private static long s_total;

    public static void CallCachedFunction(IntPtr L, int reference, int count, byte[] text)
    {
        fixed (byte* s = text)
        {
            for (int i = 0; i < count; i++)
            {
                lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
                lua_pushinteger(L, i);
                lua_pushboolean(L, 1);
                lua_pushlstring(L, s, (nuint)text.Length);
                if (lua_pcall(L, 3, 0, 0) != LuaStatus.Ok)
                    throw new InvalidOperationException(LuaNative.ToString(L, -1));
            }
        }
    }

    /// <summary>A bare managed lua_CFunction (no wrapper, no marshalling layer): adds its integer argument.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Add(IntPtr L)
    {
        s_total += lua_tointeger(L, 1);
        lua_pushinteger(L, s_total);
        return 1;
    }

    /// <summary>Two integer arguments after a userdata self, as the instance-method baseline.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int AddTwo(IntPtr L)
    {
        s_total += lua_tointeger(L, 2) + lua_tointeger(L, 3);
        lua_pushinteger(L, s_total);
        return 1;
    }

    /// <summary>rawAdd and rawAddTwo as bare C functions; wrappedAdd as rawAdd behind the error wrapper.</summary>
    public static void InstallGlobals(IntPtr L)
    {
        SetGlobal(L, "rawAdd", &Add);
        SetGlobal(L, "rawAddTwo", &AddTwo);
        LuaCallback.PushWrapped(L, &Add, results: 1, arity: 1); // the wrapper shape bound one-argument methods get
        SetTop(L, "wrappedAdd");
    }

    public static int PinGlobal(IntPtr L, string name)
    {
        fixed (byte* n = System.Text.Encoding.UTF8.GetBytes(name + "\0"))
            lua_getfield(L, LUA_GLOBALSINDEX, n);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    private static void SetGlobal(IntPtr L, string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        lua_pushcclosure(L, fn, 0);
        SetTop(L, name);
    }

    private static void SetTop(IntPtr L, string name)
    {
        fixed (byte* n = System.Text.Encoding.UTF8.GetBytes(name + "\0"))
            lua_setfield(L, LUA_GLOBALSINDEX, n);
    }
}
