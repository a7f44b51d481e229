namespace Vexal.Lua.Protobuf.Modules;

/// <summary>
/// "pb.unsafe": "pb" over raw memory that a host hands to scripts as pointers, and the choice between
/// this Lua state's own type database and the one the whole process shares. Memory is copied before
/// it is read, so a hook that frees or changes it cannot break a call.
/// </summary>
internal static unsafe class UnsafeModule
{
    private static readonly PbFunction[] s_functions =
    [
        new("load", &Load),
        new("decode", &Decode),
        new("slice", &Slice),
        new("touserdata", &ToUserdata),
        new("use", &Use),
    ];

    public static void PushModule(IntPtr L, int runtime) => PbFunctions.PushTable(L, runtime, s_functions);

    /// <summary>unsafe.load(pointer, length): as pb.load.</summary>
    private static int Load(IntPtr L) => PbModule.LoadBytes(L, Copy(L, 1, "load"));

    /// <summary>unsafe.decode(type, pointer, length [, table]): as pb.decode.</summary>
    private static int Decode(IntPtr L) => PbModule.DecodeOwned(L, Copy(L, 2, "decode"), 4, "decode");

    /// <summary>unsafe.slice(pointer, length): a pb.slice over (a copy of) that memory.</summary>
    private static int Slice(IntPtr L)
    {
        SliceModule.PushNew(L, Copy(L, 1, "slice"));
        return 1;
    }

    /// <summary>unsafe.touserdata(data): the address (light userdata) and length of the bytes of a string, slice or buffer.</summary>
    private static int ToUserdata(IntPtr L)
    {
        var bytes = DataArgument.Read(L, 1, "touserdata");
        fixed (byte* p = bytes)
            lua_pushlightuserdata(L, (IntPtr)p);
        lua_pushnumber(L, bytes.Length);
        return 2;
    }

    /// <summary>
    /// unsafe.use("global") makes this Lua state use the process-wide database (made empty when none
    /// exists yet) and returns whether one existed before; unsafe.use("local") returns to the state's own
    /// database and returns whether a process-wide one exists.
    /// </summary>
    private static int Use(IntPtr L)
    {
        string which = LuaTables.CheckString(L, 1, "use");
        var ctx = PbContext.Enter(L, 1);
        switch (which)
        {
            case "global":
                var shared = ProcessDatabase.GetOrCreate(out bool existed);
                if (ctx.State.Database != shared)
                {
                    lua_pushvalue(L, ctx.StateIndex);
                    lua_rawseti(L, PbFunctions.RuntimeUpvalue, PbRuntime.SlotLocalState);
                    StateObjects.PushNew(L, shared);
                    lua_rawseti(L, PbFunctions.RuntimeUpvalue, PbRuntime.SlotState);
                }
                lua_pushboolean(L, existed ? 1 : 0);
                return 1;
            case "local":
                if (ctx.State.Database == ProcessDatabase.GetOrNull())
                {
                    lua_rawgeti(L, PbFunctions.RuntimeUpvalue, PbRuntime.SlotLocalState);
                    lua_rawseti(L, PbFunctions.RuntimeUpvalue, PbRuntime.SlotState);
                    lua_pushnil(L);
                    lua_rawseti(L, PbFunctions.RuntimeUpvalue, PbRuntime.SlotLocalState);
                }
                lua_pushboolean(L, ProcessDatabase.Exists ? 1 : 0);
                return 1;
            default:
                throw new PbException($"bad argument #1 to 'use' ('global' or 'local' expected, got '{which}')");
        }
    }

    /// <summary>Copies the memory given by a pointer argument at <paramref name="idx"/> and a length after it.</summary>
    private static byte[] Copy(IntPtr L, int idx, string function)
    {
        LuaType type = lua_type(L, idx);
        var p = type is LuaType.LightUserdata or LuaType.Userdata ? lua_touserdata(L, idx) : IntPtr.Zero;
        if (p == IntPtr.Zero)
            throw new PbException($"bad argument #{idx} to '{function}' (userdata expected, got {(type is LuaType.LightUserdata or LuaType.Userdata ? "null userdata" : TypeName(type))})");
        double length = lua_type(L, idx + 1) == LuaType.Number ? lua_tonumber(L, idx + 1) : -1;
        if (!(length >= 0 && length <= Array.MaxLength) || Math.Floor(length) != length)
            throw new PbException($"bad argument #{idx + 1} to '{function}' (length expected: a whole number of bytes, got {Describe(L, idx + 1)})");
        return new ReadOnlySpan<byte>((void*)p, (int)length).ToArray();
    }

    private static string Describe(IntPtr L, int idx) =>
        lua_type(L, idx) == LuaType.Number ? lua_tonumber(L, idx).ToString("R", System.Globalization.CultureInfo.InvariantCulture) : LuaTables.TypeNameAt(L, idx);
}
