/*
 * Converts numbers between their plain values and the bit patterns used on the wire. Each function
 * reads argument 1 as raw 64 bits or as a double, narrows or transforms it, and returns one
 * result. Integer results go through Push, which applies the int64 option of the current state,
 * while decode_float and decode_double push a Lua number directly.
 */
namespace Vexal.Lua.Protobuf.Modules;

/// <summary>"pb.conv": the integer and bit-pattern conversions of the wire format.</summary>
internal static unsafe class ConvModule
{
    /// <summary>
    /// Both uint32 names share one function, because each direction is the same cut to the low 32
    /// bits.
    /// </summary>
    private static readonly PbFunction[] s_functions =
    [
        new("encode_int32", &EncodeInt32),
        new("decode_int32", &DecodeInt32),
        new("encode_uint32", &Uint32),
        new("decode_uint32", &Uint32),
        new("encode_sint32", &EncodeSint32),
        new("decode_sint32", &DecodeSint32),
        new("encode_sint64", &EncodeSint64),
        new("decode_sint64", &DecodeSint64),
        new("encode_float", &EncodeFloat),
        new("decode_float", &DecodeFloat),
        new("encode_double", &EncodeDouble),
        new("decode_double", &DecodeDouble),
    ];

    public static void PushModule(IntPtr L, int runtime) => PbFunctions.PushTable(L, runtime, s_functions);

    /// <summary>
    /// The 32-bit value sign-extended, as the varint of an int32 carries it: as a number it reads as the
    /// int32 itself, as "#"-text (int64_as_string and _hexstring) as the unsigned 64-bit pattern.
    /// </summary>
    private static int EncodeInt32(IntPtr L) => Push(L, (ulong)(long)(int)Integer(L, "encode_int32"), signed: Mode(L) == Int64Mode.Number);

    /// <summary>
    /// Keeps the low 32 bits and extends their sign, so 4294967295 gives -1. The result is signed
    /// in every mode, unlike that of encode_int32.
    /// </summary>
    private static int DecodeInt32(IntPtr L) => Push(L, (ulong)(long)(int)Integer(L, "decode_int32"), signed: true);

    /// <summary>
    /// Zero-extends the low 32 bits, so -1 gives 4294967295.
    /// </summary>
    private static int Uint32(IntPtr L) => Push(L, (uint)Integer(L, "uint32"), signed: false);

    /// <summary>
    /// ZigZag interleaves the signs: 0, -1, 1, -2 become 0, 1, 2, 3.
    /// </summary>
    private static int EncodeSint32(IntPtr L) => Push(L, WireFormat.ZigZag32((int)Integer(L, "encode_sint32")), signed: false);

    /// <summary>
    /// Undoes ZigZag on the low 32 bits, so 3 gives -2, then widens with the sign so that Push sees
    /// a negative 64-bit value.
    /// </summary>
    private static int DecodeSint32(IntPtr L) => Push(L, (ulong)(long)WireFormat.UnZigZag32((uint)Integer(L, "decode_sint32")), signed: true);

    private static int EncodeSint64(IntPtr L) => Push(L, WireFormat.ZigZag64((long)Integer(L, "encode_sint64")), signed: false);

    private static int DecodeSint64(IntPtr L) => Push(L, (ulong)WireFormat.UnZigZag64(Integer(L, "decode_sint64")), signed: true);

    /// <summary>
    /// Rounds to single precision first. The cast to uint stops the sign bit of a negative float
    /// from spreading into the upper 32 bits; 1.0 gives 1065353216.
    /// </summary>
    private static int EncodeFloat(IntPtr L) => Push(L, (uint)BitConverter.SingleToInt32Bits((float)Number(L, "encode_float")), signed: false);

    private static int DecodeFloat(IntPtr L)
    {
        lua_pushnumber(L, BitConverter.Int32BitsToSingle((int)(uint)Integer(L, "decode_float")));
        return 1;
    }

    private static int EncodeDouble(IntPtr L) => Push(L, (ulong)BitConverter.DoubleToInt64Bits(Number(L, "encode_double")), signed: false);

    private static int DecodeDouble(IntPtr L)
    {
        lua_pushnumber(L, BitConverter.Int64BitsToDouble((long)Integer(L, "decode_double")));
        return 1;
    }

    /// <summary>
    /// Returns all 64 bits without a 32-bit range check; the 32-bit callers drop the upper half by
    /// casting.
    /// </summary>
    private static ulong Integer(IntPtr L, string function)
    {
        var status = LuaNumbers.TryRead(L, 1, out ulong bits);
        return status == IntegerStatus.Ok ? bits : throw new PbException($"bad argument #1 to '{function}' ({LuaNumbers.Problem(status, L, 1)})");
    }

    private static double Number(IntPtr L, string function) =>
        lua_isnumber(L, 1) != 0 ? lua_tonumber(L, 1)
            : throw new PbException($"bad argument #1 to '{function}' (number expected, got {LuaTables.TypeNameAt(L, 1)})");

    /// <summary>Pushes a result as the int64 option of the current database shows 64-bit values.</summary>
    private static int Push(IntPtr L, ulong bits, bool signed)
    {
        LuaNumbers.Push(L, bits, signed, Mode(L));
        return 1;
    }

    /// <summary>
    /// The stack top is put back after Enter, so looking up the option leaves the stack as it was.
    /// </summary>
    private static Int64Mode Mode(IntPtr L)
    {
        int top = lua_gettop(L);
        var mode = PbContext.Enter(L, 1).State.Options.Int64;
        lua_settop(L, top);
        return mode;
    }
}
