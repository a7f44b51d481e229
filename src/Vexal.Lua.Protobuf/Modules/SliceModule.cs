/*
 * Builds the Lua object that walks wire-format bytes through nested views. Each slice is a
 * userdata holding a NativeSlice, whose views keep 0-based, end-exclusive offsets into one buffer,
 * while scripts see 1-based positions. Enter adds a view inside the current one and Leave drops
 * back to an outer one, whose cursor is where it was left. PushNew creates the object, Reset
 * replaces its bytes, and Delete or the __gc handler Collect frees them.
 */
using Vexal.Lua.Protobuf.Interop;
using static Vexal.Lua.Native.LuaNative;

namespace Vexal.Lua.Protobuf.Modules;

/// <summary>"pb.slice": a reader of the wire format with a stack of views. The module table is also the slices' method table.</summary>
internal static unsafe partial class SliceModule
{
    /// <summary>
    /// Leaves the metatable on the stack, with the module table as its __index; ProtobufModules
    /// fetches that same table as the result of require.
    /// </summary>
    public static void PushMetatable(IntPtr L, int runtime)
    {
        lua_createtable(L, 0, 4);
        int meta = lua_gettop(L);
        lua_createtable(L, 0, 10);
        int module = lua_gettop(L);
        PbFunctions.Set(L, module, runtime, "new", &New);
        PbFunctions.Set(L, module, runtime, "reset", &Reset);
        PbFunctions.Set(L, module, runtime, "delete", &Delete);
        PbFunctions.Set(L, module, runtime, "level", &Level);
        PbFunctions.Set(L, module, runtime, "enter", &Enter);
        PbFunctions.Set(L, module, runtime, "leave", &Leave);
        PbFunctions.Set(L, module, runtime, "result", &Result);
        PbFunctions.Set(L, module, runtime, "unpack", &Unpack);
        PbFunctions.Set(L, module, runtime, "len", &Length);
        LuaTables.SetField(L, meta, "__index");
        PbFunctions.Set(L, meta, runtime, "__len", &Length);
        PbFunctions.Set(L, meta, runtime, "__tostring", &Describe);
        PbFunctions.PushRaw(L, runtime, &Collect);
        LuaTables.SetField(L, meta, "__gc");
    }


    /// <summary>
    /// The index must already be known to hold a slice, since Get does not check the type. The span
    /// refers to the slice's memory, so use it before the slice is reset, deleted or collected.
    /// </summary>
    public static ReadOnlySpan<byte> Remaining(IntPtr L, int idx) => Get(L, idx)->Remaining;

    private static NativeSlice* Get(IntPtr L, int idx) => (NativeSlice*)lua_touserdata(L, idx);

    private static NativeSlice* Check(IntPtr L, int idx, string function) =>
        PbRuntime.Is(L, idx, PbRuntime.SlotSliceMeta) ? Get(L, idx)
            : throw new PbException($"bad argument #{idx} to '{function}' (pb.Slice expected, got {LuaTables.TypeNameAt(L, idx)})");

    /// <summary>slice.new(data [, i [, j]]).</summary>
    private static int New(IntPtr L)
    {
        var bytes = lua_isnoneornil(L, 1) ? default : DataArgument.Read(L, 1, "new");
        var (start, count) = ByteRange.Resolve(L, 2, bytes.Length, "new");
        PushNew(L, bytes.Slice(start, count));
        return 1;
    }

    /// <summary>Pushes a new slice over a copy of <paramref name="bytes"/>.</summary>
    public static void PushNew(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        // Userdata memory arrives uninitialised. It is zeroed before the metatable brings in __gc,
        // so Collect cannot free a garbage pointer, and the metatable is set before Reset so that
        // the buffer has an owner from the start.
        var s = (NativeSlice*)lua_newuserdata(L, (nuint)sizeof(NativeSlice));
        *s = default;
        lua_rawgeti(L, PbFunctions.RuntimeUpvalue, PbRuntime.SlotSliceMeta);
        _ = lua_setmetatable(L, -2);
        s->Reset(bytes);
    }

    private static int Reset(IntPtr L)
    {
        var s = Check(L, 1, "reset");
        var bytes = lua_isnoneornil(L, 2) ? default : DataArgument.Read(L, 2, "reset");
        var (start, count) = ByteRange.Resolve(L, 3, bytes.Length, "reset");
        // The data may be this very slice, as in s:reset(s, 2), so the range is copied out before
        // Reset replaces the buffer it lies in.
        s->Reset(bytes.Slice(start, count).ToArray());
        lua_settop(L, 1);
        return 1;
    }

    private static int Delete(IntPtr L)
    {
        var s = Check(L, 1, "delete");
        s->Free();
        // Returns the freed slice to an empty state, so scripts can still call its methods and
        // __gc can run on it later.
        s->Reset(default);
        lua_settop(L, 1);
        return 1;
    }

    private static int Length(IntPtr L)
    {
        // Counts the unread bytes of the current view, so the length shrinks as unpack advances.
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
        if (lua_type(L, 2) != LUA_TNUMBER)
            throw new PbException($"bad argument #2 to 'level' (number expected, got {LuaTables.TypeNameAt(L, 2)})");
        long n = (long)lua_tonumber(L, 2);
        // Negative levels count from the innermost: at depth 3, -1 becomes 3 and -3 becomes 1. A
        // level still out of range returns no values.
        if (n < 0)
            n += s->Level + 1;
        if (n < 1 || n > s->Level)
            return 0;
        var view = s->Views[n - 1];
        // These positions count from the start of the whole buffer, unlike '@' in unpack, which
        // counts from the view. A view over offsets 4 to 10, end excluded, reports start 5 and end
        // 10.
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
            // The outer cursor moves past the value before its view is entered, so reading resumes
            // behind it after leave. For the bytes 03 61 62 63 08 with the cursor at 0, the outer
            // cursor goes to 4 and the new view covers 1 to 4, end excluded.
            view->Position = reader.Position + length;
            s->Enter(reader.Position, reader.Position + length);
        }
        else
        {
            // The range is relative to the view's start, not its cursor, and the outer cursor does
            // not move.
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
        // A negative n counts as 0 and changes nothing; from level 3, n = 5 stops at 1.
        s->Level = (int)Math.Max(1, s->Level - Math.Max(0, n));
        lua_settop(L, 1);
        lua_pushnumber(L, s->Level);
        return 2;
    }

    private static int Result(IntPtr L)
    {
        // Starts at the cursor, so i and j count from the next unread byte; the cursor itself does
        // not move.
        var bytes = Check(L, 1, "result")->Remaining;
        var (start, count) = ByteRange.Resolve(L, 2, bytes.Length, "result");
        LuaTables.PushBytes(L, bytes.Slice(start, count));
        return 1;
    }

    private static int Describe(IntPtr L)
    {
        var s = Get(L, 1);
        var view = s->Current;
        PushString(L, $"pb.Slice: 0x{lua_topointer(L, 1):x} (level {s->Level}, offset {view->Position - view->Start + 1}, {view->End - view->Position} bytes left)");
        return 1;
    }

    private static int Collect(IntPtr L)
    {
        var s = Get(L, 1);
        // lua_touserdata gives null for a value that is not a userdata, which a script can pass by
        // calling __gc by hand.
        if (s != null)
            s->Free();
        return 0;
    }
}
