/*
 * Maps protobuf field types to their names, format letters and wire types. The enum's numbers
 * index both the name table and the letter string, so a new or moved member needs its entry at the
 * same position in each.
 */
namespace Vexal.Lua.Protobuf.Schema;

/// <summary>Field types, numbered as in the descriptor schema.</summary>
internal enum FieldType
{
    /// <summary>
    /// Stands for "no type" and owns the empty name and the '\0' letter at index 0.
    /// </summary>
    None = 0,
    Double = 1,
    Float = 2,
    Int64 = 3,
    UInt64 = 4,
    Int32 = 5,
    Fixed64 = 6,
    Fixed32 = 7,
    Bool = 8,
    String = 9,
    Group = 10,
    Message = 11,
    Bytes = 12,
    UInt32 = 13,
    Enum = 14,
    SFixed32 = 15,
    SFixed64 = 16,
    SInt32 = 17,
    SInt64 = 18,
}

internal static class FieldTypes
{
    private static readonly string[] s_names =
    [
        "", "double", "float", "int64", "uint64", "int32", "fixed64", "fixed32", "bool", "string",
        "group", "message", "bytes", "uint32", "enum", "sfixed32", "sfixed64", "sint32", "sint64",
    ];

    // The pb.slice / pb.buffer letter of each type ('\0' for none).
    private const string Letters = "\0FfIUiXxbs\0ssuvyYjJ";

    public static string Name(FieldType type) => s_names[(int)type];

    public static FieldType FromName(string name)
    {
        // Testing for more than 0 rejects both an unknown name (-1) and the empty string, which
        // matches entry 0.
        int i = Array.IndexOf(s_names, name);
        return i > 0 ? (FieldType)i : FieldType.None;
    }

    /// <summary>
    /// Not reversible for all types: string, message and bytes share 's', and Group gives '\0' just
    /// as None does.
    /// </summary>
    public static char Letter(FieldType type) => Letters[(int)type];

    /// <summary>The type a format letter stands for; length-delimited 's' reads back as "string".</summary>
    public static FieldType FromLetter(char letter) => letter == 's' ? FieldType.String : letter == '\0' ? FieldType.None : (FieldType)Math.Max(0, Letters.IndexOf(letter, 1));

    /// <summary>
    /// The last arm covers the varint integers, bool and enum, but also None, so rule that out
    /// first.
    /// </summary>
    public static WireType WireTypeOf(FieldType type) => type switch
    {
        FieldType.Double or FieldType.Fixed64 or FieldType.SFixed64 => WireType.Fixed64,
        FieldType.Float or FieldType.Fixed32 or FieldType.SFixed32 => WireType.Fixed32,
        FieldType.String or FieldType.Bytes or FieldType.Message => WireType.LengthDelimited,
        FieldType.Group => WireType.StartGroup,
        _ => WireType.Varint,
    };

    /// <summary>Scalar numeric types, the ones a repeated field may pack.</summary>
    public static bool IsPackable(FieldType type) =>
        type is not (FieldType.String or FieldType.Bytes or FieldType.Message or FieldType.Group or FieldType.None);

    /// <summary>
    /// Covers integers only; Double is left out although it also takes eight bytes.
    /// </summary>
    public static bool Is64Bit(FieldType type) =>
        type is FieldType.Int64 or FieldType.UInt64 or FieldType.SInt64 or FieldType.Fixed64 or FieldType.SFixed64;
}
