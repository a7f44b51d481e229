using Vexal.Lua.Protobuf.Modules;

namespace Vexal.Lua.Protobuf.Interop;

/// <summary>
/// The per-Lua-state table every protocol-buffer function closes over: the current type database and
/// the metatables of slices, buffers and databases.
/// </summary>
internal static unsafe class PbRuntime
{
    private const string RegistryKey = "vexal.pb.runtime";

    public const int SlotState = 1;
    public const int SlotSliceMeta = 2;
    public const int SlotBufferMeta = 3;
    public const int SlotStateMeta = 4;
    public const int SlotIterate = 5;
    /// <summary>The database a method call (db:encode(...)) runs on, until its context takes it.</summary>
    public const int SlotMethodState = 6;
    /// <summary>This Lua state's own database while it uses the process-wide one.</summary>
    public const int SlotLocalState = 7;

    private const string IterateSource = """
        local unpack = unpack
        return function(list)
          local i = 0
          return function()
            i = i + 1
            local r = list[i]
            if r then return unpack(r, 1, r.n) end
          end
        end
        """;

    /// <summary>Pushes the runtime table of this Lua state, creating it on first use.</summary>
    public static void Push(IntPtr L)
    {
        GetRegistryField(L, RegistryKey);
        if (lua_type(L, -1) == LuaType.Table)
            return;
        lua_pop(L, 1);
        lua_createtable(L, 8, 0);
        int runtime = lua_gettop(L);
        SliceModule.PushMetatable(L, runtime);
        lua_rawseti(L, runtime, SlotSliceMeta);
        BufferModule.PushMetatable(L, runtime);
        lua_rawseti(L, runtime, SlotBufferMeta);
        StateObjects.PushMetatable(L, runtime);
        lua_rawseti(L, runtime, SlotStateMeta);
        PushChunkResult(L, IterateSource, "=[pb.iterate]");
        lua_rawseti(L, runtime, SlotIterate);
        lua_pushvalue(L, runtime);
        SetRegistryField(L, RegistryKey);
    }

    /// <summary>True when the value at idx is a userdata whose metatable is the runtime's slot (slice, buffer or state).</summary>
    public static bool Is(IntPtr L, int idx, int slot)
    {
        if (lua_type(L, idx) != LuaType.Userdata || lua_getmetatable(L, idx) == 0)
            return false;
        lua_rawgeti(L, PbFunctions.RuntimeUpvalue, slot);
        bool same = lua_rawequal(L, -1, -2) != 0;
        lua_pop(L, 2);
        return same;
    }

    /// <summary>Pops the <paramref name="count"/> values on top into a record for <see cref="PushIterator"/> and stores it as list[index].</summary>
    public static void StoreRecord(IntPtr L, int list, int index, int count)
    {
        list = LuaTables.Absolute(L, list);
        lua_createtable(L, count, 1);
        lua_insert(L, -count - 1);
        int record = lua_gettop(L) - count;
        for (int k = count; k >= 1; k--)
            lua_rawseti(L, record, k);
        lua_pushnumber(L, count);
        LuaTables.SetField(L, record, "n");
        lua_rawseti(L, list, index);
    }

    /// <summary>Pushes a Lua iterator over a list of records (each record a table with field n = its length).</summary>
    public static void PushIterator(IntPtr L, int list)
    {
        list = LuaTables.Absolute(L, list);
        lua_rawgeti(L, PbFunctions.RuntimeUpvalue, SlotIterate);
        lua_pushvalue(L, list);
        if (lua_pcall(L, 1, 1, 0) != LuaStatus.Ok)
            throw new PbException("cannot make an iterator: " + LuaNative.ToString(L, -1));
    }

    /// <summary>Replaces the function on top with a __call metamethod that drops the called table and calls it.</summary>
    public static void PushCallForwarder(IntPtr L)
    {
        PushChunkResult(L, "return function(f) return function(_, ...) return f(...) end end", "=[pb.call]");
        lua_insert(L, -2);
        if (lua_pcall(L, 1, 1, 0) != LuaStatus.Ok)
            throw new PbException("cannot make a module callable: " + LuaNative.ToString(L, -1));
    }

    private static void PushChunkResult(IntPtr L, string source, string name)
    {
        LuaState.Load(L, System.Text.Encoding.UTF8.GetBytes(source), name);
        if (lua_pcall(L, 0, 1, 0) != LuaStatus.Ok)
            throw new InvalidOperationException("An internal Lua helper did not start: " + LuaNative.ToString(L, -1));
    }
}
