namespace Vexal.Lua.Protobuf.Modules;

internal static unsafe partial class PbModule
{
    /// <summary>pb.tohex(data [, i [, j]]); also buffer.tohex, and b:tohex([i [, j]]) on a buffer.</summary>
    public static int ToHex(IntPtr L)
    {
        LuaTables.PushBytes(L, Hex.Encode(ByteRange.Select(L, 2, DataArgument.Read(L, 1, "tohex"), "tohex")));
        return 1;
    }

    /// <summary>pb.fromhex(text): bytes from hex digits, ignoring blanks and other separators.</summary>
    private static int FromHex(IntPtr L)
    {
        if (lua_type(L, 1) != LuaType.String)
            throw new PbException($"bad argument #1 to 'fromhex' (string expected, got {LuaTables.TypeNameAt(L, 1)})");
        LuaTables.PushBytes(L, Hex.Decode(LuaTables.StringSpan(L, 1)));
        return 1;
    }

    /// <summary>pb.result(buffer or slice [, i [, j]]): the bytes of a buffer or the rest of a slice.</summary>
    private static int Result(IntPtr L)
    {
        if (!PbRuntime.Is(L, 1, PbRuntime.SlotBufferMeta) && !PbRuntime.Is(L, 1, PbRuntime.SlotSliceMeta))
            throw new PbException($"bad argument #1 to 'result' (pb.Buffer or pb.Slice expected, got {LuaTables.TypeNameAt(L, 1)})");
        LuaTables.PushBytes(L, ByteRange.Select(L, 2, DataArgument.Read(L, 1, "result"), "result"));
        return 1;
    }
}
