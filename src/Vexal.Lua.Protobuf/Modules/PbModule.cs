using Vexal.Lua.Protobuf.Interop;
using Vexal.Lua.Protobuf.Schema;
using static Vexal.Lua.Native.LuaNative;

namespace Vexal.Lua.Protobuf.Modules;

/// <summary>"pb": schemas, encoding and decoding, type information, options and databases.</summary>
internal static unsafe partial class PbModule
{
    public static void PushModule(IntPtr L, int runtime)
    {
        lua_createtable(L, 0, 32);
        int m = lua_gettop(L);
        PbFunctions.Set(L, m, runtime, "load", &Load);
        PbFunctions.Set(L, m, runtime, "loadfile", &LoadFile);
        PbFunctions.Set(L, m, runtime, "clear", &Clear);
        PbFunctions.Set(L, m, runtime, "encode", &Encode);
        PbFunctions.Set(L, m, runtime, "decode", &Decode);
        PbFunctions.Set(L, m, runtime, "pack", &Pack);
        PbFunctions.Set(L, m, runtime, "unpack", &Unpack);
        PbFunctions.Set(L, m, runtime, "types", &Types);
        PbFunctions.Set(L, m, runtime, "type", &TypeInfo);
        PbFunctions.Set(L, m, runtime, "fields", &Fields);
        PbFunctions.Set(L, m, runtime, "field", &FieldInfo);
        PbFunctions.Set(L, m, runtime, "typefmt", &TypeFormat);
        PbFunctions.Set(L, m, runtime, "enum", &Enum);
        PbFunctions.Set(L, m, runtime, "defaults", &Defaults);
        PbFunctions.Set(L, m, runtime, "hook", &Hook);
        PbFunctions.Set(L, m, runtime, "encode_hook", &EncodeHook);
        PbFunctions.Set(L, m, runtime, "option", &Option);
        PbFunctions.Set(L, m, runtime, "state", &StateSwap);
        PbFunctions.Set(L, m, runtime, "tohex", &ToHex);
        PbFunctions.Set(L, m, runtime, "fromhex", &FromHex);
        PbFunctions.Set(L, m, runtime, "result", &Result);
    }

    /// <summary>The type named by a string argument; throws when it is not a string or not loaded.</summary>
    private static PbType RequireType(in PbContext ctx, int idx, string function)
    {
        var type = FindType(ctx, idx, function);
        return type ?? throw new PbException($"bad argument #{idx} to '{function}' (type '{LuaTables.CheckString(ctx.L, idx, function)}' does not exist)");
    }

    private static PbType RequireMessage(in PbContext ctx, int idx, string function)
    {
        var type = RequireType(ctx, idx, function);
        return type.Kind == TypeKind.Enum
            ? throw new PbException($"bad argument #{idx} to '{function}' ('{type.FullName}' is an enum, not a message)")
            : type;
    }

    private static PbType? FindType(in PbContext ctx, int idx, string function)
    {
        if (lua_type(ctx.L, idx) != LUA_TSTRING)
            throw new PbException($"bad argument #{idx} to '{function}' (type name expected, got {LuaTables.TypeNameAt(ctx.L, idx)})");
        var name = PbNative.StringBytes(ctx.L, idx, out var length);
        return ctx.State.FindType(name, (int)length);
    }
}
