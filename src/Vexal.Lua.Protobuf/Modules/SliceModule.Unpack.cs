/*
 * Decodes bytes into Lua values by walking a format string one letter at a time. A slice is read
 * through its own current view, so its cursor stays moved after the call; other data is copied and
 * read through a temporary view. UnpackView handles blanks, cursor letters and the end of the
 * view, and hands value letters to ReadValue, whose helpers throw a PbException on malformed
 * input. Letters that need a number take it from the arguments after the format, in order.
 */
namespace Vexal.Lua.Protobuf.Modules;

internal static unsafe partial class SliceModule
{
    /// <summary>
    /// s:unpack(fmt, ...) reads from the slice's current view and advances it; slice.unpack(data, fmt, ...)
    /// reads from any data. Reading at the end of the view yields nil and stops.
    /// </summary>
    private static int Unpack(IntPtr L)
    {
        if (PbRuntime.Is(L, 1, PbRuntime.SlotSliceMeta))
            return UnpackView(L, Get(L, 1)->Data, Get(L, 1)->Current);
        var bytes = DataArgument.Read(L, 1, "unpack").ToArray();
        // Empty data pins to a null pointer, but End is then 0, so UnpackView stops with nil
        // before any value is read.
        fixed (byte* data = bytes)
        {
            var view = new SliceView { Start = 0, Position = 0, End = bytes.Length };
            return UnpackView(L, data, &view);
        }
    }

    private static int UnpackView(IntPtr L, byte* data, SliceView* view)
    {
        if (lua_type(L, 2) != LuaType.String)
            throw new PbException($"bad argument #2 to 'unpack' (format string expected, got {LuaTables.TypeNameAt(L, 2)})");
        var format = LuaTables.StringSpan(L, 2).ToArray();
        var mode = CurrentInt64Mode(L);
        // Taken before any result is pushed, so it marks the last real argument; results pile up
        // above it.
        int top = lua_gettop(L);
        int arg = 3;
        int results = 0;
        foreach (byte b in format)
        {
            char letter = (char)b;
            if (letter is ' ' or '\t' or '\n')
                continue;
            LuaTables.EnsureStack(L, 2);
            switch (letter)
            {
                case '@':
                    lua_pushnumber(L, view->Position - view->Start + 1);
                    results++;
                    continue;
                case '*' or '+':
                    long move = (long)Offset(L, arg++, letter, top);
                    // '*' is a 1-based position in the view and '+' a signed step from the cursor.
                    // With Start 4 and the cursor at 6, "*" with 1 goes to 4 and "+" with -1 goes
                    // to 5. A target equal to End is accepted, and the next value letter then
                    // yields nil.
                    long target = letter == '*' ? view->Start + move - 1 : view->Position + move;
                    if (target < view->Start || target > view->End)
                        throw new PbException($"bad argument #{arg - 1} to 'unpack' (offset {move} outside the view of {view->End - view->Start} bytes)");
                    view->Position = (int)target;
                    continue;
            }
            // The rest of the format is dropped here, so at the end of the view even an unknown
            // letter gives nil instead of an error.
            if (view->Position >= view->End)
            {
                lua_pushnil(L);
                return results + 1;
            }
            var reader = new WireReader(data, view->Position, view->End);
            int offset = view->Position - view->Start + 1;
            ReadValue(L, ref reader, letter, offset, mode, ref arg, top);
            // Written back only after the value was read whole: when ReadValue throws, the cursor
            // stays at the start of the bad value, while values before it remain consumed.
            view->Position = reader.Position;
            results++;
        }
        return results;
    }

    private static void ReadValue(IntPtr L, ref WireReader r, char letter, int offset, Int64Mode mode, ref int arg, int top)
    {
        switch (letter)
        {
            case 'v': LuaNumbers.Push(L, Varint(ref r, offset), true, mode); break;
            case 'b': lua_pushboolean(L, Varint(ref r, offset) != 0 ? 1 : 0); break;
            // The cast keeps the low 32 bits, so a negative int32 sent as a ten-byte varint comes
            // back right: 0xFFFFFFFFFFFFFFFF gives -1.
            case 'i': lua_pushnumber(L, (int)Varint(ref r, offset)); break;
            // Zigzag alternates signs, so the raw values 1, 2 and 3 become -1, 1 and -2.
            case 'j': lua_pushnumber(L, WireFormat.UnZigZag32((uint)Varint(ref r, offset))); break;
            case 'u': lua_pushnumber(L, (uint)Varint(ref r, offset)); break;
            case 'I': LuaNumbers.Push(L, Varint(ref r, offset), true, mode); break;
            case 'J': LuaNumbers.Push(L, (ulong)WireFormat.UnZigZag64(Varint(ref r, offset)), true, mode); break;
            case 'U': LuaNumbers.Push(L, Varint(ref r, offset), false, mode); break;
            case 'd' or 'x': lua_pushnumber(L, Fixed32(ref r, offset)); break;
            case 'y': lua_pushnumber(L, (int)Fixed32(ref r, offset)); break;
            // Reinterprets the bits rather than converting the number: 0x3F800000 becomes 1.0.
            case 'f': lua_pushnumber(L, BitConverter.Int32BitsToSingle((int)Fixed32(ref r, offset))); break;
            case 'q' or 'X': LuaNumbers.Push(L, Fixed64(ref r, offset), false, mode); break;
            case 'Y': LuaNumbers.Push(L, Fixed64(ref r, offset), true, mode); break;
            case 'F': lua_pushnumber(L, BitConverter.Int64BitsToDouble((long)Fixed64(ref r, offset))); break;
            case 's':
                if (!r.TryReadLength(out int length))
                    throw new PbException($"invalid bytes value at offset {offset}");
                lua_pushlstring(L, r.Pointer(r.Position), (nuint)length);
                r.Position += length;
                break;
            case 'c':
                // Takes raw bytes with no length prefix; the count comes from the next argument.
                // The bound check below also keeps the later cast to int in range.
                long count = (long)Offset(L, arg++, letter, top);
                if (count < 0 || count > r.End - r.Position)
                    throw new PbException($"invalid sub string ({count} bytes) at offset {offset}");
                lua_pushlstring(L, r.Pointer(r.Position), (nuint)count);
                r.Position += (int)count;
                break;
            default:
                throw new PbException($"bad format to 'unpack' (invalid format letter '{letter}')");
        }
    }

    /// <summary>
    /// The test against top matters because results sit right above the arguments. In
    /// s:unpack("vc") the value of 'v' lands at index 3, where 'c' looks for its count; without the
    /// test that result would be taken as the count.
    /// </summary>
    private static double Offset(IntPtr L, int arg, char letter, int top) =>
        arg <= top && lua_type(L, arg) == LuaType.Number ? lua_tonumber(L, arg)
            : throw new PbException($"bad argument #{arg} to 'unpack' (number expected for format '{letter}', got {LuaTables.TypeNameAt(L, arg)})");

    private static ulong Varint(ref WireReader r, int offset) =>
        r.TryReadVarint(out ulong v) ? v : throw new PbException($"invalid varint value at offset {offset}");

    private static uint Fixed32(ref WireReader r, int offset) =>
        r.TryReadFixed32(out uint v) ? v : throw new PbException($"invalid fixed32 value at offset {offset}");

    private static ulong Fixed64(ref WireReader r, int offset) =>
        r.TryReadFixed64(out ulong v) ? v : throw new PbException($"invalid fixed64 value at offset {offset}");

    /// <summary>Slices show 64-bit values as the current database's option says (numbers when there is none yet).</summary>
    private static Int64Mode CurrentInt64Mode(IntPtr L)
    {
        // A raw read of the slot, so asking for the mode does not create a database. The pop below
        // keeps the stack level, on which UnpackView relies when it counts its arguments next.
        lua_rawgeti(L, PbFunctions.RuntimeUpvalue, PbRuntime.SlotState);
        var mode = lua_type(L, -1) == LuaType.Userdata ? StateObjects.Get(L, -1).Options.Int64 : Int64Mode.Number;
        lua_pop(L, 1);
        return mode;
    }
}
