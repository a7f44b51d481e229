namespace Vexal.Lua.Protobuf.Modules;

/// <summary>"pb": schemas, encoding and decoding, type information, options and databases.</summary>
internal static unsafe partial class PbModule
{
    /// <summary>The functions that work on a database: on the current one as pb.name(...), on a given one as db:name(...).</summary>
    private static readonly PbFunction[] s_databaseFunctions =
    [
        new("load", &Load),
        new("loadfile", &LoadFile),
        new("clear", &Clear),
        new("encode", &Encode),
        new("decode", &Decode),
        new("pack", &Pack),
        new("unpack", &Unpack),
        new("types", &Types),
        new("type", &TypeInfo),
        new("fields", &Fields),
        new("field", &FieldInfo),
        new("enum", &Enum),
        new("defaults", &Defaults),
        new("hook", &Hook),
        new("encode_hook", &EncodeHook),
        new("option", &Option),
    ];

    private static readonly PbFunction[] s_moduleFunctions =
    [
        new("typefmt", &TypeFormat),
        new("state", &StateSwap),
        new("tohex", &ToHex),
        new("fromhex", &FromHex),
        new("result", &Result),
    ];

    public static void PushModule(IntPtr L, int runtime)
    {
        lua_createtable(L, 0, s_databaseFunctions.Length + s_moduleFunctions.Length);
        PbFunctions.SetAll(L, -1, runtime, s_databaseFunctions);
        PbFunctions.SetAll(L, -1, runtime, s_moduleFunctions);
    }

    /// <summary>Pushes the method table of type databases: the functions that work on a database, and setdefault.</summary>
    public static void PushDatabaseMethods(IntPtr L, int runtime)
    {
        lua_createtable(L, 0, s_databaseFunctions.Length + 1);
        PbFunctions.SetAllMethods(L, -1, runtime, s_databaseFunctions);
        PbFunctions.SetMethod(L, -1, runtime, "setdefault", &SetDefault);
    }

    /// <summary>The message type that encoding or decoding names; throws when it is not a string, not loaded or an enum.</summary>
    private static PbType RequireMessage(in PbContext ctx, int idx, string function)
    {
        var type = FindType(ctx, idx, function)
            ?? throw new PbException($"bad argument #{idx} to '{function}' (type '{LuaTables.CheckString(ctx.L, idx, function)}' does not exists)");
        return type.Kind == TypeKind.Enum
            ? throw new PbException($"bad argument #{idx} to '{function}' ('{type.FullName}' is an enum, not a message)")
            : type;
    }

    /// <summary>The type whose settings (defaults, hooks) a call reads or changes; throws when it is not loaded.</summary>
    private static PbType RequireSettingsType(in PbContext ctx, int idx, string function) =>
        FindType(ctx, idx, function) ?? throw new PbException($"bad argument #{idx} to '{function}' (type not found)");

    private static PbType? FindType(in PbContext ctx, int idx, string function)
    {
        if (lua_type(ctx.L, idx) != LuaType.String)
            throw new PbException($"bad argument #{idx} to '{function}' (type name expected, got {LuaTables.TypeNameAt(ctx.L, idx)})");
        var name = StringBytes(ctx.L, idx, out var length);
        return ctx.State.FindType(name, (int)length);
    }
}
