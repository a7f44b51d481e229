namespace Vexal.Lua.Protobuf.Modules;

/// <summary>"pb.buffer": a byte buffer that writes the wire format. The module table is also the buffers' method table.</summary>
internal static unsafe partial class BufferModule
{
    private static readonly PbFunction[] s_methods =
    [
        new("new", &New),
        new("reset", &Reset),
        new("delete", &Delete),
        new("result", &Result),
        new("tohex", &PbModule.ToHex),
        new("pack", &Pack),
        new("len", &Length),
    ];

    /// <summary>Pushes the buffer metatable, whose __index is the module table.</summary>
    public static void PushMetatable(IntPtr L, int runtime) =>
        PbFunctions.PushMetatable(L, runtime, s_methods, &Length, &Describe, &NativeUserdata.Collect<NativeBytes>);

    public static ReadOnlySpan<byte> Content(IntPtr L, int idx) => Get(L, idx)->Span;

    public static NativeBytes* Get(IntPtr L, int idx) => (NativeBytes*)lua_touserdata(L, idx);

    /// <summary>Pushes a new empty buffer.</summary>
    public static NativeBytes* PushNew(IntPtr L) => NativeUserdata.PushNew<NativeBytes>(L, PbRuntime.SlotBufferMeta);

    private static NativeBytes* Check(IntPtr L, int idx, string function) =>
        NativeUserdata.Check<NativeBytes>(L, idx, PbRuntime.SlotBufferMeta, "pb.Buffer", function);

    private static int New(IntPtr L)
    {
        int top = lua_gettop(L);
        var b = PushNew(L);
        AppendArguments(L, b, 1, top, "new");
        return 1;
    }

    private static int Reset(IntPtr L)
    {
        var b = Check(L, 1, "reset");
        b->Length = 0;
        AppendArguments(L, b, 2, lua_gettop(L), "reset");
        lua_settop(L, 1);
        return 1;
    }

    private static void AppendArguments(IntPtr L, NativeBytes* b, int from, int to, string function)
    {
        for (int i = from; i <= to; i++)
            b->Append(DataArgument.ReadOrNumber(L, i, function));
    }

    private static int Delete(IntPtr L)
    {
        Check(L, 1, "delete")->Free();
        return 0;
    }

    private static int Length(IntPtr L)
    {
        lua_pushnumber(L, Check(L, 1, "len")->Length);
        return 1;
    }

    private static int Result(IntPtr L)
    {
        LuaTables.PushBytes(L, ByteRange.Select(L, 2, Check(L, 1, "result")->Span, "result"));
        return 1;
    }

    private static int Describe(IntPtr L)
    {
        var b = Get(L, 1);
        PushString(L, $"pb.Buffer: 0x{lua_topointer(L, 1):x} ({b->Length} bytes)");
        return 1;
    }
}
