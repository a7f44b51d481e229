namespace Vexal.Lua.Protobuf.Modules;

/// <summary>"pb.slice": a reader of the wire format with a stack of views. The module table is also the slices' method table.</summary>
internal static unsafe partial class SliceModule
{
    private static readonly PbFunction[] s_methods =
    [
        new("new", &New),
        new("reset", &Reset),
        new("delete", &Delete),
        new("level", &Level),
        new("enter", &Enter),
        new("leave", &Leave),
        new("result", &Result),
        new("unpack", &Unpack),
        new("len", &Length),
    ];

    /// <summary>Pushes the slice metatable, whose __index is the module table.</summary>
    public static void PushMetatable(IntPtr L, int runtime) =>
        PbFunctions.PushMetatable(L, runtime, s_methods, &Length, &Describe, &NativeUserdata.Collect<NativeSlice>);

    public static ReadOnlySpan<byte> Remaining(IntPtr L, int idx) => Get(L, idx)->Remaining;

    private static NativeSlice* Get(IntPtr L, int idx) => (NativeSlice*)lua_touserdata(L, idx);

    private static NativeSlice* Check(IntPtr L, int idx, string function) =>
        NativeUserdata.Check<NativeSlice>(L, idx, PbRuntime.SlotSliceMeta, "pb.Slice", function);

    /// <summary>slice.new(data [, i [, j]]).</summary>
    private static int New(IntPtr L)
    {
        var bytes = lua_isnoneornil(L, 1) ? default : DataArgument.Read(L, 1, "new");
        PushNew(L, ByteRange.Select(L, 2, bytes, "new"));
        return 1;
    }

    /// <summary>Pushes a new slice over a copy of <paramref name="bytes"/>.</summary>
    public static void PushNew(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        NativeUserdata.PushNew<NativeSlice>(L, PbRuntime.SlotSliceMeta)->Reset(bytes);
    }

    private static int Reset(IntPtr L)
    {
        var s = Check(L, 1, "reset");
        var bytes = lua_isnoneornil(L, 2) ? default : DataArgument.Read(L, 2, "reset");
        s->Reset(ByteRange.Select(L, 3, bytes, "reset").ToArray());
        lua_settop(L, 1);
        return 1;
    }

    private static int Delete(IntPtr L)
    {
        var s = Check(L, 1, "delete");
        s->Free();
        s->Reset(default);
        lua_settop(L, 1);
        return 1;
    }

    private static int Length(IntPtr L)
    {
        lua_pushnumber(L, Check(L, 1, "len")->Remaining.Length);
        return 1;
    }

    /// <summary>s:level() is the depth; s:level(n) gives the position, start and end (1-based, inclusive) of level n.</summary>
    private static int Level(IntPtr L)
    {
        var s = Check(L, 1, "level");
        if (lua_isnoneornil(L, 2))
        {
            lua_pushnumber(L, s->Level);
            return 1;
        }
        if (lua_type(L, 2) != LuaType.Number)
            throw new PbException($"bad argument #2 to 'level' (number expected, got {LuaTables.TypeNameAt(L, 2)})");
        long n = (long)lua_tonumber(L, 2);
        if (n < 0)
            n += s->Level + 1;
        if (n < 1 || n > s->Level)
            return 0;
        var view = s->Views[n - 1];
        lua_pushnumber(L, view.Position + 1);
        lua_pushnumber(L, view.Start + 1);
        lua_pushnumber(L, view.End);
        return 3;
    }

    /// <summary>s:enter() enters the length-delimited value at the cursor; s:enter(i [, j]) enters a range of the current view.</summary>
    private static int Enter(IntPtr L)
    {
        var s = Check(L, 1, "enter");
        var view = s->Current;
        if (lua_isnoneornil(L, 2))
        {
            var reader = new Wire.WireReader(s->Data, view->Position, view->End);
            int length = reader.TryReadLength(out int n) ? n
                : throw new PbException($"invalid bytes value at offset {view->Position - view->Start + 1}");
            view->Position = reader.Position + length;
            s->Enter(reader.Position, reader.Position + length);
        }
        else
        {
            var (start, count) = ByteRange.Resolve(L, 2, view->End - view->Start, "enter");
            s->Enter(view->Start + start, view->Start + start + count);
        }
        lua_settop(L, 1);
        return 1;
    }

    /// <summary>s:leave([n]) goes n levels up (default 1, never above the first) and returns the slice and the new level.</summary>
    private static int Leave(IntPtr L)
    {
        var s = Check(L, 1, "leave");
        long n = lua_isnoneornil(L, 2) ? 1 : (long)lua_tonumber(L, 2);
        s->Level = (int)Math.Max(1, s->Level - Math.Max(0, n));
        lua_settop(L, 1);
        lua_pushnumber(L, s->Level);
        return 2;
    }

    private static int Result(IntPtr L)
    {
        LuaTables.PushBytes(L, ByteRange.Select(L, 2, Check(L, 1, "result")->Remaining, "result"));
        return 1;
    }

    private static int Describe(IntPtr L)
    {
        var s = Get(L, 1);
        var view = s->Current;
        PushString(L, $"pb.Slice: 0x{lua_topointer(L, 1):x} (level {s->Level}, offset {view->Position - view->Start + 1}, {view->End - view->Position} bytes left)");
        return 1;
    }
}
