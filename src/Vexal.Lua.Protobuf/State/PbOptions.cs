namespace Vexal.Lua.Protobuf.State;

internal enum Int64Mode { Number, String, HexString }

/// <summary>How decoded tables get default values.</summary>
internal enum DefaultMode
{
    /// <summary>Proto3 messages as <see cref="Copy"/>, others as <see cref="None"/>.</summary>
    Auto,
    None,
    Copy,
    Metatable,
}

/// <summary>The options of one type database, set by name through pb.option.</summary>
internal struct PbOptions
{
    public bool EnumAsValue;
    public Int64Mode Int64;
    public DefaultMode Defaults;
    public bool DecodeHooks;
    public bool EncodeHooks;
    public bool EncodeDefaults;
    public bool DecodeDefaultArray;
    public bool DecodeDefaultMessage;

    /// <summary>Applies an option by name; false for an unknown name.</summary>
    public bool Set(string name)
    {
        switch (name)
        {
            case "enum_as_name": EnumAsValue = false; break;
            case "enum_as_value": EnumAsValue = true; break;
            case "int64_as_number": Int64 = Int64Mode.Number; break;
            case "int64_as_string": Int64 = Int64Mode.String; break;
            case "int64_as_hexstring": Int64 = Int64Mode.HexString; break;
            case "auto_default_values": Defaults = DefaultMode.Auto; break;
            case "no_default_values": Defaults = DefaultMode.None; break;
            case "use_default_values": Defaults = DefaultMode.Copy; break;
            case "use_default_metatable": Defaults = DefaultMode.Metatable; break;
            case "enable_hooks": DecodeHooks = true; break;
            case "disable_hooks": DecodeHooks = false; break;
            case "enable_enchooks": EncodeHooks = true; break;
            case "disable_enchooks": EncodeHooks = false; break;
            case "encode_default_values": EncodeDefaults = true; break;
            case "no_encode_default_values": EncodeDefaults = false; break;
            case "decode_default_array": DecodeDefaultArray = true; break;
            case "no_decode_default_array": DecodeDefaultArray = false; break;
            case "decode_default_message": DecodeDefaultMessage = true; break;
            case "no_decode_default_message": DecodeDefaultMessage = false; break;
            // Fields are always written in field-number order, which satisfies both settings.
            case "encode_order":
            case "no_encode_order":
                break;
            default: return false;
        }
        return true;
    }

    /// <summary>True when the option changes how default values look (so cached default tables are stale).</summary>
    public static bool AffectsDefaultValues(string name) => name.StartsWith("enum_as_", StringComparison.Ordinal) || name.StartsWith("int64_as_", StringComparison.Ordinal);

    public readonly DefaultMode EffectiveDefaults(bool proto3) =>
        Defaults == DefaultMode.Auto ? (proto3 ? DefaultMode.Copy : DefaultMode.None) : Defaults;
}
