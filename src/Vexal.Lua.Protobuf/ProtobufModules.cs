using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vexal.Lua.Protobuf.Modules;

namespace Vexal.Lua.Protobuf;

/// <summary>
/// The protocol-buffer modules for scripts: "pb", "pb.io", "pb.conv", "pb.buffer", "pb.slice" and "pb.unsafe".
/// The openers are lua_CFunctions that leave the module table on the stack; a failing opener returns
/// the callback sentinel and its message, so register them wrapped (as <see cref="Preload"/> does).
/// </summary>
public static unsafe class ProtobufModules
{
    /// <summary>Registers the openers in package.preload so that require finds them. The state needs its
    /// base and package libraries and the callback wrapper (<see cref="LuaCallback.Install"/>, which LuaState does).</summary>
    public static void Preload(IntPtr L)
    {
        int top = lua_gettop(L);
        try
        {
            LuaTables.GetField(L, LUA_GLOBALSINDEX, "package");
            if (lua_type(L, -1) != LuaType.Table)
                throw new InvalidOperationException("The Lua state has no package library; open the standard libraries before preloading the pb modules.");
            LuaTables.GetField(L, -1, "preload");
            if (lua_type(L, -1) != LuaType.Table)
                throw new InvalidOperationException("package.preload is not a table.");
            int preload = lua_gettop(L);
            Register(L, preload, "pb", &LuaOpen_PB);
            Register(L, preload, "pb.io", &LuaOpen_PB_IO);
            Register(L, preload, "pb.conv", &LuaOpen_PB_CONV);
            Register(L, preload, "pb.buffer", &LuaOpen_PB_BUFFER);
            Register(L, preload, "pb.slice", &LuaOpen_PB_SLICE);
            Register(L, preload, "pb.unsafe", &LuaOpen_PB_UNSAFE);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    private static void Register(IntPtr L, int preload, string name, delegate* unmanaged[Cdecl]<IntPtr, int> opener)
    {
        LuaCallback.PushWrapped(L, opener);
        LuaTables.SetField(L, preload, name);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int LuaOpen_PB(IntPtr L) => Open(L, &PushPb);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int LuaOpen_PB_IO(IntPtr L) => Open(L, &IoModule.PushModule);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int LuaOpen_PB_CONV(IntPtr L) => Open(L, &ConvModule.PushModule);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int LuaOpen_PB_BUFFER(IntPtr L) => Open(L, &PushBuffer);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int LuaOpen_PB_SLICE(IntPtr L) => Open(L, &PushSlice);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int LuaOpen_PB_UNSAFE(IntPtr L) => Open(L, &UnsafeModule.PushModule);

    private static void PushPb(IntPtr L, int runtime) => PbModule.PushModule(L, runtime);

    private static void PushBuffer(IntPtr L, int runtime) => PushMetatableIndex(L, runtime, PbRuntime.SlotBufferMeta);

    private static void PushSlice(IntPtr L, int runtime) => PushMetatableIndex(L, runtime, PbRuntime.SlotSliceMeta);

    // The slice and buffer modules are the method tables of their objects; calling the module calls its "new".
    private static void PushMetatableIndex(IntPtr L, int runtime, int slot)
    {
        lua_rawgeti(L, runtime, slot);
        LuaTables.GetField(L, -1, "__index");
        lua_remove(L, -2);
        lua_createtable(L, 0, 1);
        LuaTables.GetField(L, -2, "new");
        PbRuntime.PushCallForwarder(L);
        LuaTables.SetField(L, -2, "__call");
        _ = lua_setmetatable(L, -2);
    }

    private static int Open(IntPtr L, delegate*<IntPtr, int, void> pushModule)
    {
        try
        {
            lua_settop(L, 0);
            PbRuntime.Push(L);
            pushModule(L, 1);
            return 1;
        }
        catch (Exception e)
        {
            return LuaCallback.Fail(L, e);
        }
    }
}
