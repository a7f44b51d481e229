/*
 * Converts single Lua values to protobuf scalars and appends them to the writer. WriteValue picks
 * the wire form by field type, and the helpers below it check and convert the value at a given
 * stack index, throwing PbException when it does not suit the field. The value is written even
 * when it is zero; the boolean result lets the caller take it back.
 */
namespace Vexal.Lua.Protobuf.Codec;

internal sealed unsafe partial class MessageEncoder
{
    /// <summary>Writes one scalar or enum value (without tag); returns false when it is the zero value.</summary>
    private bool WriteValue(PbField f, int value)
    {
        switch (f.Type)
        {
            case FieldType.Double:
            {
                // Compares bits instead of numbers, so negative zero counts as non-zero and keeps
                // its sign when zero values are skipped.
                long bits = BitConverter.DoubleToInt64Bits(Number(f, value));
                _w.WriteFixed64((ulong)bits);
                return bits != 0;
            }
            case FieldType.Float:
            {
                // The test follows the narrowing to float: 1e-50 becomes 0 and is reported as
                // zero.
                int bits = BitConverter.SingleToInt32Bits((float)Number(f, value));
                _w.WriteFixed32((uint)bits);
                return bits != 0;
            }
            case FieldType.Bool:
            {
                bool b = Boolean(f, value);
                _w.WriteVarint(b ? 1UL : 0UL);
                return b;
            }
            case FieldType.String or FieldType.Bytes:
                return WriteString(f, value);
            case FieldType.Enum:
            {
                int number = EnumNumber(f, value);
                // Sign extension to 64 bits makes a negative number a ten-byte varint, the form
                // protobuf prescribes for enum and int32.
                _w.WriteVarint((ulong)(long)number);
                return number != 0;
            }
            case FieldType.Int32:
            {
                int v = Integer32(f, value);
                _w.WriteVarint((ulong)(long)v);
                return v != 0;
            }
            case FieldType.UInt32:
            {
                int v = Integer32(f, value);
                // Goes through uint to avoid sign extension: the bits of -1 are written as
                // 4294967295, in five bytes.
                _w.WriteVarint((uint)v);
                return v != 0;
            }
            case FieldType.SInt32:
            {
                int v = Integer32(f, value);
                // ZigZag keeps small negative numbers short: -1 becomes 1 and 1 becomes 2.
                _w.WriteVarint(WireFormat.ZigZag32(v));
                return v != 0;
            }
            case FieldType.Fixed32 or FieldType.SFixed32:
            {
                int v = Integer32(f, value);
                _w.WriteFixed32((uint)v);
                return v != 0;
            }
            case FieldType.Int64 or FieldType.UInt64:
            {
                // Signed and unsigned share this case because the 64 bits are written unchanged.
                ulong v = Integer64(f, value);
                _w.WriteVarint(v);
                return v != 0;
            }
            case FieldType.SInt64:
            {
                ulong v = Integer64(f, value);
                _w.WriteVarint(WireFormat.ZigZag64((long)v));
                return v != 0;
            }
            case FieldType.Fixed64 or FieldType.SFixed64:
            {
                ulong v = Integer64(f, value);
                _w.WriteFixed64(v);
                return v != 0;
            }
            default:
                throw new PbException($"field '{f.Name}' has the unsupported type {f.TypeDisplayName}");
        }
    }

    /// <summary>
    /// A string that Lua can convert to a number is accepted as well.
    /// </summary>
    private double Number(PbField f, int value)
    {
        if (lua_type(L, value) == LuaType.Number || lua_isnumber(L, value) != 0)
            return lua_tonumber(L, value);
        throw new PbException($"number expected for field '{f.Name}', got {LuaTables.TypeNameAt(L, value)}");
    }

    /// <summary>
    /// Numbers count as false only when 0; strings and nil are refused instead of following Lua's
    /// truthiness.
    /// </summary>
    private bool Boolean(PbField f, int value) => lua_type(L, value) switch
    {
        LuaType.Boolean => lua_toboolean(L, value) != 0,
        LuaType.Number => lua_tonumber(L, value) != 0,
        _ => throw new PbException($"boolean expected for field '{f.Name}', got {LuaTables.TypeNameAt(L, value)}"),
    };

    private ulong Integer64(PbField f, int value)
    {
        var status = LuaNumbers.TryRead(L, value, out ulong bits);
        if (status != IntegerStatus.Ok)
            throw new PbException($"{LuaNumbers.Problem(status, L, value)} for field '{f.Name}'");
        return bits;
    }

    /// <summary>
    /// Reads the full 64 bits first, so an oversized value raises an error instead of being cut to
    /// its low half.
    /// </summary>
    private int Integer32(PbField f, int value)
    {
        ulong bits = Integer64(f, value);
        if (!LuaNumbers.Fits32(bits))
            throw new PbException($"value {(long)bits} out of the 32-bit range of field '{f.Name}' ({f.TypeDisplayName})");
        return (int)bits;
    }

    private bool WriteString(PbField f, int value)
    {
        LuaType type = lua_type(L, value);
        if (type == LuaType.String)
        {
            var bytes = LuaTables.StringSpan(L, value);
            _w.WriteLengthDelimited(bytes);
            // An empty string is the zero value, which the caller may drop.
            return bytes.Length > 0;
        }
        if (type != LuaType.Number)
            throw new PbException($"string expected for field '{f.Name}', got {LuaTables.TypeNameAt(L, value)}");
        // lua_tolstring turns a number into a string in place, so it works on a copy and the
        // original slot keeps its type. The bytes belong to that copy and must be written before
        // the pop.
        lua_pushvalue(L, value);
        var p = lua_tolstring(L, -1, out var length);
        _w.WriteLengthDelimited(new ReadOnlySpan<byte>(p, (int)length));
        lua_pop(L, 1);
        // The text of a number has at least one character, so it is never the zero value; even 0
        // is written as "0".
        return true;
    }

    private int EnumNumber(PbField f, int value)
    {
        // The hook comes first because its result replaces the slot, and the lookups below must
        // see the new value.
        if (f.Ref is { } enumType)
            ApplyHook(enumType, value);
        // Names are tried before numbers; a string matching no name still gets a chance in TryRead
        // before it is reported as unknown.
        if (lua_type(L, value) == LuaType.String && f.Ref?.EnumByName(LuaTables.StringSpan(L, value)) is { } named)
            return named.Number;
        var status = LuaNumbers.TryRead(L, value, out ulong bits);
        if (status == IntegerStatus.Ok && LuaNumbers.Fits32(bits))
            return (int)bits;
        if (lua_type(L, value) == LuaType.String)
            throw new PbException($"unknown enum value '{System.Text.Encoding.UTF8.GetString(LuaTables.StringSpan(L, value))}' for field '{f.Name}' (enum {f.TypeName})");
        throw new PbException($"enum name or number expected for field '{f.Name}', got {LuaTables.TypeNameAt(L, value)}");
    }
}
