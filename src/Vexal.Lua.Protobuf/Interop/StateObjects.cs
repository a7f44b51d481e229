using System.Runtime.InteropServices;

namespace Vexal.Lua.Protobuf.Interop;

/// <summary>
/// Type databases as Lua values ("pb.State" userdata holding a handle to the managed state). Each one's
/// environment table holds its Lua-side data: the cached name strings, hooks and default tables.
/// </summary>
internal static unsafe class StateObjects
{
    public const int EnvNames = 1;
    public const int EnvHooks = 2;
    public const int EnvEncodeHooks = 3;
    public const int EnvGeneratedDefaults = 4;
    public const int EnvUserDefaults = 5;
    public const int EnvArrayMeta = 6;
    public const int EnvMapMeta = 7;

    public static void PushMetatable(IntPtr L, int runtime)
    {
        lua_createtable(L, 0, 4);
        Modules.PbModule.PushDatabaseMethods(L, runtime);
        LuaTables.SetField(L, -2, "__index");
        PbFunctions.PushRaw(L, runtime, &Collect);
        LuaTables.SetField(L, -2, "__gc");
        PbFunctions.Push(L, runtime, &Describe);
        LuaTables.SetField(L, -2, "__tostring");
        lua_pushboolean(L, 0);
        LuaTables.SetField(L, -2, "__metatable");
    }

    /// <summary>Pushes a new database object, over its own types or over the given (shared) ones.</summary>
    public static void PushNew(IntPtr L, PbDatabase? types = null)
    {
        var handle = GCHandle.Alloc(new PbState(types ?? new PbDatabase()));
        var ud = (IntPtr*)lua_newuserdata(L, (nuint)sizeof(IntPtr));
        *ud = GCHandle.ToIntPtr(handle);
        lua_rawgeti(L, PbFunctions.RuntimeUpvalue, PbRuntime.SlotStateMeta);
        _ = lua_setmetatable(L, -2);
        lua_createtable(L, 8, 0);
        for (int slot = EnvNames; slot <= EnvUserDefaults; slot++)
        {
            lua_newtable(L);
            lua_rawseti(L, -2, slot);
        }
        _ = lua_setfenv(L, -2);
    }

    /// <summary>The managed state of a database object (the value must be one).</summary>
    public static PbState Get(IntPtr L, int idx)
    {
        var ud = (IntPtr*)lua_touserdata(L, idx);
        if (*ud == IntPtr.Zero)
            throw new PbException("this pb.State has been collected");
        return (PbState)GCHandle.FromIntPtr(*ud).Target!;
    }

    private static int Collect(IntPtr L)
    {
        var ud = (IntPtr*)lua_touserdata(L, 1);
        if (ud != null && *ud != IntPtr.Zero)
        {
            GCHandle.FromIntPtr(*ud).Free();
            *ud = IntPtr.Zero;
        }
        return 0;
    }

    private static int Describe(IntPtr L)
    {
        PushString(L, $"pb.State: 0x{lua_topointer(L, 1):x}");
        return 1;
    }
}
