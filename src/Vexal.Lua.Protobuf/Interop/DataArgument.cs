using Vexal.Lua.Protobuf.Modules;

namespace Vexal.Lua.Protobuf.Interop;

/// <summary>Reads a `data` argument: a string, a pb.slice (its bytes left in the current view) or a pb.buffer.</summary>
internal static unsafe class DataArgument
{
    public static bool IsData(IntPtr L, int idx) =>
        lua_type(L, idx) == LuaType.String || PbRuntime.Is(L, idx, PbRuntime.SlotSliceMeta) || PbRuntime.Is(L, idx, PbRuntime.SlotBufferMeta);

    /// <summary>The bytes of the argument, valid while the value stays on the stack and no Lua code runs.</summary>
    public static ReadOnlySpan<byte> Read(IntPtr L, int idx, string function)
    {
        if (lua_type(L, idx) == LuaType.String)
            return LuaTables.StringSpan(L, idx);
        if (PbRuntime.Is(L, idx, PbRuntime.SlotSliceMeta))
            return SliceModule.Remaining(L, idx);
        if (PbRuntime.Is(L, idx, PbRuntime.SlotBufferMeta))
            return BufferModule.Content(L, idx);
        throw new PbException($"bad argument #{idx} to '{function}' (string, pb.slice or pb.buffer expected, got {LuaTables.TypeNameAt(L, idx)})");
    }

    /// <summary>As <see cref="Read"/>, and a number as its text (the argument is converted in place, as string arguments are).</summary>
    public static ReadOnlySpan<byte> ReadOrNumber(IntPtr L, int idx, string function)
    {
        if (lua_type(L, idx) != LuaType.Number)
            return Read(L, idx, function);
        var p = lua_tolstring(L, idx, out var length);
        return new ReadOnlySpan<byte>(p, checked((int)length));
    }

    /// <summary>True when the argument's memory can change during the call (a slice or buffer a hook could reset).</summary>
    public static bool IsMutable(IntPtr L, int idx) => lua_type(L, idx) != LuaType.String;
}
