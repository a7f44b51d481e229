using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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

    /// <summary>Pushes a new table of a module's functions, wrapped.</summary>
    public static void PushTable(IntPtr L, int runtime, ReadOnlySpan<PbFunction> functions)
    {
        runtime = LuaTables.Absolute(L, runtime);
        lua_createtable(L, 0, functions.Length);
        SetAll(L, -1, runtime, functions);
    }

    /// <summary>t[name] = wrapped fn, raw, for every entry of a module's function table.</summary>
    public static void SetAll(IntPtr L, int table, int runtime, ReadOnlySpan<PbFunction> functions)
    {
        foreach (var f in functions)
            Set(L, table, runtime, f.Name, f.Function);
    }

    /// <summary>As <see cref="SetAll"/>, with every function set as a method of type databases (<see cref="SetMethod"/>).</summary>
    public static void SetAllMethods(IntPtr L, int table, int runtime, ReadOnlySpan<PbFunction> functions)
    {
        foreach (var f in functions)
            SetMethod(L, table, runtime, f.Name, f.Function);
    }

    /// <summary>
    /// Pushes the metatable of a userdata type whose methods are also its module's functions: __index is
    /// the table of <paramref name="methods"/>, __len and __tostring are wrapped, __gc is bare.
    /// </summary>
    public static void PushMetatable(IntPtr L, int runtime, ReadOnlySpan<PbFunction> methods,
        delegate*<IntPtr, int> length, delegate*<IntPtr, int> describe, delegate*<IntPtr, int> collect)
    {
        runtime = LuaTables.Absolute(L, runtime);
        lua_createtable(L, 0, 4);
        int meta = lua_gettop(L);
        PushTable(L, runtime, methods);
        LuaTables.SetField(L, meta, "__index");
        Set(L, meta, runtime, "__len", length);
        Set(L, meta, runtime, "__tostring", describe);
        PushRaw(L, runtime, collect);
        LuaTables.SetField(L, meta, "__gc");
    }

    /// <summary>t[name] = fn as a method of type databases: called as db:name(...), it runs fn(...) on db instead of the current database.</summary>
    public static void SetMethod(IntPtr L, int table, int runtime, string name, delegate*<IntPtr, int> fn)
    {
        table = LuaTables.Absolute(L, table);
        PushUpvalues(L, runtime, fn);
        LuaCallback.PushWrapped(L, &MethodTrampoline, 2);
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
            return FunctionOf(L)(L);
        }
        catch (Exception e)
        {
            return LuaCallback.Fail(L, e);
        }
    }

    /// <summary>Takes the database argument off the stack and hands it to the function's <see cref="PbContext.Enter"/>.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int MethodTrampoline(IntPtr L)
    {
        try
        {
            if (!PbRuntime.Is(L, 1, PbRuntime.SlotStateMeta))
                throw new PbException($"bad argument #1 (pb.State expected, got {LuaTables.TypeNameAt(L, 1)}; call the method with ':')");
            lua_pushvalue(L, 1);
            lua_rawseti(L, RuntimeUpvalue, PbRuntime.SlotMethodState);
            lua_remove(L, 1);
            try
            {
                return FunctionOf(L)(L);
            }
            finally
            {
                lua_pushnil(L);
                lua_rawseti(L, RuntimeUpvalue, PbRuntime.SlotMethodState);
            }
        }
        catch (Exception e)
        {
            return LuaCallback.Fail(L, e);
        }
    }

    private static delegate*<IntPtr, int> FunctionOf(IntPtr L) =>
        (delegate*<IntPtr, int>)s_functions[(int)lua_tointeger(L, lua_upvalueindex(2))];
}
