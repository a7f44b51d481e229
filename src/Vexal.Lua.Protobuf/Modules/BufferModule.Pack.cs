/*
 * Turns Lua values into protobuf wire bytes under the control of a format string. Pack picks the
 * target, either the buffer given as argument 1 or a temporary one, and PackFormat walks the
 * format, keeping the argument position and a stack of open groups. Letters that are not
 * punctuation go to PackValue, which reads one argument through Integer, Integer32, Number or
 * Bytes and appends its encoding. A bad format or argument raises PbException, and what earlier
 * letters appended to a caller's buffer stays there.
 */
namespace Vexal.Lua.Protobuf.Modules;

internal static unsafe partial class BufferModule
{
    /// <summary>b:pack(fmt, ...) appends and returns the buffer; buffer.pack(fmt, ...) returns the packed bytes.</summary>
    private static int Pack(IntPtr L)
    {
        // The type of argument 1 selects the form: after a buffer the format is argument 2,
        // otherwise it is argument 1 and the values start at 2.
        if (PbRuntime.Is(L, 1, PbRuntime.SlotBufferMeta))
        {
            PackFormat(L, Get(L, 1), 2);
            // Drops the format and values so that the buffer itself is on top as the result, which
            // lets calls be chained.
            lua_settop(L, 1);
            return 1;
        }
        // The struct lives in this stack frame, so its address needs no pinning. Its native memory
        // is not garbage collected: the finally block frees it, also when PackFormat throws, and
        // only after PushBytes has read it.
        var scratch = default(NativeBytes);
        try
        {
            PackFormat(L, &scratch, 1);
            LuaTables.PushBytes(L, scratch.Span);
            return 1;
        }
        finally
        {
            scratch.Free();
        }
    }

    /// <summary>
    /// Values are taken in order from the argument after the format. Blanks and parentheses take
    /// none; '#' and each value letter take one.
    /// </summary>
    private static void PackFormat(IntPtr L, NativeBytes* b, int formatIndex)
    {
        if (lua_type(L, formatIndex) != LuaType.String)
            throw new PbException($"bad argument #{formatIndex} to 'pack' (format string expected, got {LuaTables.TypeNameAt(L, formatIndex)})");
        var format = LuaTables.StringSpan(L, formatIndex).ToArray();
        var open = new Stack<int>();
        int arg = formatIndex + 1;
        // Ten bytes hold the longest varint: 64 bits at 7 per byte fill nine bytes and leave one
        // bit for a tenth.
        Span<byte> scratch = stackalloc byte[10];
        foreach (byte letter in format)
        {
            switch ((char)letter)
            {
                case ' ' or '\t' or '\n':
                    break;
                case '(':
                    // Only the start is noted. No room is reserved for the length, because the
                    // size of its varint is unknown until the group closes.
                    open.Push(b->Length);
                    break;
                case ')':
                    if (open.Count == 0)
                        throw new PbException("bad format to 'pack' (')' without a matching '(')");
                    int start = open.Pop();
                    // Puts the length in front of the group's content. With a start of 3 and a
                    // buffer length of 8, it inserts the byte 5 at index 3 and the buffer grows to
                    // 9. An enclosing group is measured later, so its length includes this prefix.
                    b->Insert(start, scratch[..Varint((ulong)(b->Length - start), scratch)]);
                    break;
                case '#':
                    long offset = (long)Integer(L, arg, '#');
                    // The offset is 1-based, and one past the end is allowed. In a 5-byte buffer,
                    // offset 3 inserts the length 3 at index 2, while offset 6 covers an empty
                    // tail and appends a zero.
                    if (offset < 1 || offset > b->Length + 1)
                        throw new PbException($"bad argument #{arg} to 'pack' (offset {offset} outside the buffer of {b->Length} bytes)");
                    arg++;
                    b->Insert((int)offset - 1, scratch[..Varint((ulong)(b->Length - offset + 1), scratch)]);
                    break;
                default:
                    PackValue(L, b, (char)letter, arg++, scratch);
                    break;
            }
        }
        if (open.Count > 0)
            throw new PbException("bad format to 'pack' ('(' without a matching ')')");
    }

    private static void PackValue(IntPtr L, NativeBytes* b, char letter, int arg, Span<byte> scratch)
    {
        switch (letter)
        {
            case 'v' or 'I' or 'U': b->Append(scratch[..Varint(Integer(L, arg, letter), scratch)]); break;
            // Widened with its sign, so -1 takes the full ten bytes.
            case 'i': b->Append(scratch[..Varint((ulong)(long)Integer32(L, arg, letter), scratch)]); break;
            // Widened without the sign, so -1 becomes 4294967295 and takes five bytes.
            case 'u': b->Append(scratch[..Varint((uint)Integer32(L, arg, letter), scratch)]); break;
            // ZigZag keeps small negative numbers short: -1 becomes 1, a single byte.
            case 'j': b->Append(scratch[..Varint(WireFormat.ZigZag32(Integer32(L, arg, letter)), scratch)]); break;
            case 'J': b->Append(scratch[..Varint(WireFormat.ZigZag64((long)Integer(L, arg, letter)), scratch)]); break;
            case 'b': b->Append(scratch[..Varint(lua_toboolean(L, arg) != 0 ? 1UL : 0UL, scratch)]); break;
            case 'd' or 'x' or 'y': Fixed32(b, (uint)Integer32(L, arg, letter)); break;
            case 'q' or 'X' or 'Y': Fixed64(b, Integer(L, arg, letter)); break;
            case 'f': Fixed32(b, (uint)BitConverter.SingleToInt32Bits((float)Number(L, arg, letter))); break;
            case 'F': Fixed64(b, (ulong)BitConverter.DoubleToInt64Bits(Number(L, arg, letter))); break;
            case 's':
            {
                // Read before the prefix is appended, so a buffer packed into itself contributes
                // the content it had before this letter.
                var bytes = Bytes(L, arg, letter);
                b->Append(scratch[..Varint((ulong)bytes.Length, scratch)]);
                b->Append(bytes);
                break;
            }
            case 'c': b->Append(Bytes(L, arg, letter)); break;
            default: throw new PbException($"bad format to 'pack' (invalid format letter '{letter}')");
        }
    }

    /// <summary>
    /// Writes seven bits per byte, lowest first, with the top bit set on all but the last. 300
    /// gives 0xAC 0x02, and zero still gives one byte. The output must have room for up to ten
    /// bytes.
    /// </summary>
    private static int Varint(ulong value, Span<byte> output)
    {
        int n = 0;
        while (value >= 0x80)
        {
            output[n++] = (byte)(value | 0x80);
            value >>= 7;
        }
        output[n++] = (byte)value;
        return n;
    }

    private static void Fixed32(NativeBytes* b, uint value)
    {
        Span<byte> bytes = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes, value);
        b->Append(bytes);
    }

    private static void Fixed64(NativeBytes* b, ulong value)
    {
        Span<byte> bytes = stackalloc byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(bytes, value);
        b->Append(bytes);
    }

    /// <summary>
    /// Returns the raw 64 bits; the caller's cast decides whether they are signed.
    /// </summary>
    private static ulong Integer(IntPtr L, int arg, char letter)
    {
        var status = LuaNumbers.TryRead(L, arg, out ulong bits);
        return status == IntegerStatus.Ok ? bits
            : throw new PbException($"bad argument #{arg} to 'pack' ({LuaNumbers.Problem(status, L, arg)} for format '{letter}')");
    }

    /// <summary>
    /// Rejects values that do not fit instead of cutting them down, and shows the rejected value as
    /// signed.
    /// </summary>
    private static int Integer32(IntPtr L, int arg, char letter)
    {
        ulong bits = Integer(L, arg, letter);
        return LuaNumbers.Fits32(bits) ? (int)bits
            : throw new PbException($"bad argument #{arg} to 'pack' (value {(long)bits} out of the 32-bit range of format '{letter}')");
    }

    /// <summary>
    /// lua_isnumber also accepts strings that convert to a number, so "1.5" passes.
    /// </summary>
    private static double Number(IntPtr L, int arg, char letter) =>
        lua_isnumber(L, arg) != 0 ? lua_tonumber(L, arg)
            : throw new PbException($"bad argument #{arg} to 'pack' (number expected for format '{letter}', got {LuaTables.TypeNameAt(L, arg)})");

    // A slice or buffer argument is copied: it may be the buffer being written, which moves as it grows.
    private static ReadOnlySpan<byte> Bytes(IntPtr L, int arg, char letter) =>
        DataArgument.IsData(L, arg)
            ? DataArgument.IsMutable(L, arg) ? DataArgument.Read(L, arg, "pack").ToArray() : DataArgument.Read(L, arg, "pack")
            : throw new PbException($"bad argument #{arg} to 'pack' (string expected for format '{letter}', got {LuaTables.TypeNameAt(L, arg)})");
}
