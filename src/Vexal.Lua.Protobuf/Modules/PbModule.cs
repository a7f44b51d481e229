namespace Vexal.Lua.Protobuf.Modules;

/// <summary>"pb": schemas, encoding and decoding, type information, options and databases.</summary>
internal static unsafe partial class PbModule
{
    public static void PushModule(IntPtr L, int runtime)
    {
        lua_createtable(L, 0, 32);
        int m = lua_gettop(L);
        SetDatabaseFunctions(L, m, runtime, asMethods: false);
        PbFunctions.Set(L, m, runtime, "typefmt", &TypeFormat);
        PbFunctions.Set(L, m, runtime, "state", &StateSwap);
        PbFunctions.Set(L, m, runtime, "tohex", &ToHex);
        PbFunctions.Set(L, m, runtime, "fromhex", &FromHex);
        PbFunctions.Set(L, m, runtime, "result", &Result);
    }

    /// <summary>Pushes the method table of type databases: the functions that work on a database, and setdefault.</summary>
    public static void PushDatabaseMethods(IntPtr L, int runtime)
    {
        lua_createtable(L, 0, 20);
        SetDatabaseFunctions(L, lua_gettop(L), runtime, asMethods: true);
        PbFunctions.SetMethod(L, -1, runtime, "setdefault", &SetDefault);
    }

    private static void SetDatabaseFunctions(IntPtr L, int table, int runtime, bool asMethods)
    {
        void Set(string name, delegate*<IntPtr, int> fn)
        {
            if (asMethods)
                PbFunctions.SetMethod(L, table, runtime, name, fn);
            else
                PbFunctions.Set(L, table, runtime, name, fn);
        }
        Set("load", &Load);
        Set("loadfile", &LoadFile);
        Set("clear", &Clear);
        Set("encode", &Encode);
        Set("decode", &Decode);
        Set("pack", &Pack);
        Set("unpack", &Unpack);
        Set("types", &Types);
        Set("type", &TypeInfo);
        Set("fields", &Fields);
        Set("field", &FieldInfo);
        Set("enum", &Enum);
        Set("defaults", &Defaults);
        Set("hook", &Hook);
        Set("encode_hook", &EncodeHook);
        Set("option", &Option);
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
