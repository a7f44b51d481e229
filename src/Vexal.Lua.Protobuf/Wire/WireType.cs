namespace Vexal.Lua.Protobuf.Wire;

internal enum WireType
{
    Varint = 0,
    Fixed64 = 1,
    LengthDelimited = 2,
    StartGroup = 3,
    EndGroup = 4,
    Fixed32 = 5,
}

internal static class WireFormat
{
    public const int MaxFieldNumber = (1 << 29) - 1;

    public static uint Tag(int number, WireType type) => (uint)number << 3 | (uint)type;

    public static uint ZigZag32(int v) => (uint)(v << 1 ^ v >> 31);
    public static int UnZigZag32(uint v) => (int)(v >> 1) ^ -(int)(v & 1);
    public static ulong ZigZag64(long v) => (ulong)(v << 1 ^ v >> 63);
    public static long UnZigZag64(ulong v) => (long)(v >> 1) ^ -(long)(v & 1);

    // The names scripts use for the wire types, by number.
    private static readonly string[] s_names = ["varint", "64bit", "bytes", "gstart", "gend", "32bit"];

    public static string Name(WireType type) => (uint)type < (uint)s_names.Length ? s_names[(int)type] : "unknown";

    public static WireType? FromName(string name) => Array.IndexOf(s_names, name) is var i and >= 0 ? (WireType)i : null;

    /// <summary>The pb.slice / pb.buffer letter that reads or writes one raw value of the wire type ('\0' for groups).</summary>
    public static char Letter(WireType type) => type switch
    {
        WireType.Varint => 'v',
        WireType.Fixed64 => 'q',
        WireType.LengthDelimited => 's',
        WireType.Fixed32 => 'd',
        _ => '\0',
    };
}
