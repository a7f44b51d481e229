/*
 * Implements the Lua buffer object as a userdata block that holds a NativeBytes struct, whose
 * native memory is released by delete or by the __gc handler. The metatable's __index is the
 * module table, so one set of functions serves both as module functions and as methods with the
 * buffer as argument 1. Get casts without testing the type; Check tests first and raises an error
 * that names the function.
 */
using Vexal.Lua.Protobuf.Interop;
using static Vexal.Lua.Native.LuaNative;

namespace Vexal.Lua.Protobuf.Modules;

/// <summary>"pb.buffer": a byte buffer that writes the wire format. The module table is also the buffers' method table.</summary>
internal static unsafe partial class BufferModule
{
    /// <summary>Pushes the buffer metatable, whose __index is the module table.</summary>
    public static void PushMetatable(IntPtr L, int runtime)
    {
        lua_createtable(L, 0, 4);
        int meta = lua_gettop(L);
        lua_createtable(L, 0, 8);
        int module = lua_gettop(L);
        PbFunctions.Set(L, module, runtime, "new", &New);
        PbFunctions.Set(L, module, runtime, "reset", &Reset);
        PbFunctions.Set(L, module, runtime, "delete", &Delete);
        PbFunctions.Set(L, module, runtime, "result", &Result);
        PbFunctions.Set(L, module, runtime, "tohex", &ToHex);
        PbFunctions.Set(L, module, runtime, "pack", &Pack);
        PbFunctions.Set(L, module, runtime, "len", &Length);
        // The module table is on top of the stack here and is stored in the metatable, which is
        // left as the pushed result.
        LuaTables.SetField(L, meta, "__index");
        PbFunctions.Set(L, meta, runtime, "__len", &Length);
        PbFunctions.Set(L, meta, runtime, "__tostring", &Describe);
        PbFunctions.PushRaw(L, runtime, &Collect);
        LuaTables.SetField(L, meta, "__gc");
    }


    /// <summary>
    /// The span points into the buffer's native memory, so it must not be used after the buffer
    /// grows or is freed.
    /// </summary>
    public static ReadOnlySpan<byte> Content(IntPtr L, int idx) => Get(L, idx)->Span;

    public static NativeBytes* Get(IntPtr L, int idx) => (NativeBytes*)lua_touserdata(L, idx);

    /// <summary>Pushes a new empty buffer.</summary>
    public static NativeBytes* PushNew(IntPtr L)
    {
        // lua_newuserdata returns uninitialised memory. It must be cleared before the metatable is
        // attached, or a collection could make __gc free a garbage pointer.
        var b = (NativeBytes*)lua_newuserdata(L, (nuint)sizeof(NativeBytes));
        *b = default;
        // The metatable is found through an upvalue of the running function, so this works only
        // inside functions registered with the runtime.
        lua_rawgeti(L, PbFunctions.RuntimeUpvalue, PbRuntime.SlotBufferMeta);
        _ = lua_setmetatable(L, -2);
        return b;
    }

    private static NativeBytes* Check(IntPtr L, int idx, string function) =>
        PbRuntime.Is(L, idx, PbRuntime.SlotBufferMeta) ? Get(L, idx)
            : throw new PbException($"bad argument #{idx} to '{function}' (pb.Buffer expected, got {LuaTables.TypeNameAt(L, idx)})");

    private static int New(IntPtr L)
    {
        // Taken before PushNew, because the new buffer lands on the stack above the arguments and
        // would otherwise count as one of them.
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
        {
            if (lua_type(L, i) == LUA_TNUMBER)
            {
                // lua_tolstring turns a number into a string in place, so it works on a copy and
                // the caller's argument stays a number. The copy is popped only after its bytes
                // are appended, since the pointer belongs to it.
                lua_pushvalue(L, i);
                var p = lua_tolstring(L, -1, out var n);
                b->Append(new ReadOnlySpan<byte>(p, (int)n));
                lua_pop(L, 1);
            }
            else
            {
                b->Append(DataArgument.Read(L, i, function));
            }
        }
    }

    private static int Delete(IntPtr L)
    {
        // The userdata outlives this call and __gc frees the same struct again, so Free must leave
        // it in a state that can be freed twice.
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
        var content = Check(L, 1, "result")->Span;
        var (start, count) = ByteRange.Resolve(L, 2, content.Length, "result");
        LuaTables.PushBytes(L, content.Slice(start, count));
        return 1;
    }

    /// <summary>b:tohex([i [, j]]) on a buffer, or buffer.tohex(data [, i [, j]]) on any data.</summary>
    private static int ToHex(IntPtr L)
    {
        var content = DataArgument.Read(L, 1, "tohex");
        var (start, count) = ByteRange.Resolve(L, 2, content.Length, "tohex");
        LuaTables.PushBytes(L, Hex.Encode(content.Slice(start, count)));
        return 1;
    }

    private static int Describe(IntPtr L)
    {
        var b = Get(L, 1);
        PushString(L, $"pb.Buffer: 0x{lua_topointer(L, 1):x} ({b->Length} bytes)");
        return 1;
    }

    private static int Collect(IntPtr L)
    {
        var b = Get(L, 1);
        // lua_touserdata gives null when the argument is not a userdata.
        if (b != null)
            b->Free();
        return 0;
    }
}
