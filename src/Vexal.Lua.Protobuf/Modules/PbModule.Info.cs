namespace Vexal.Lua.Protobuf.Modules;

internal static unsafe partial class PbModule
{
    /// <summary>pb.types(): an iterator of name, basename, kind over all types, by name.</summary>
    private static int Types(IntPtr L)
    {
        var ctx = PbContext.Enter(L, 0);
        var types = ctx.State.Database.Types.OrderBy(t => t.FullName, StringComparer.Ordinal).ToList();
        lua_createtable(L, types.Count, 0);
        int list = lua_gettop(L);
        for (int i = 0; i < types.Count; i++)
        {
            PushTypeInfo(L, types[i]);
            PbRuntime.StoreRecord(L, list, i + 1, 3);
        }
        PbRuntime.PushIterator(L, list);
        return 1;
    }

    /// <summary>pb.type(type): name, basename, kind, or nothing when it is not loaded.</summary>
    private static int TypeInfo(IntPtr L)
    {
        var ctx = PbContext.Enter(L, 1);
        var type = FindType(ctx, 1, "type");
        if (type is null)
            return 0;
        PushTypeInfo(L, type);
        return 3;
    }

    private static void PushTypeInfo(IntPtr L, PbType type)
    {
        PushString(L, type.FullName);
        PushString(L, type.BaseName);
        PushString(L, type.KindName);
    }

    /// <summary>pb.fields(type): an iterator of the field information of pb.field, in field-number order; for an enum, of its values' names and numbers.</summary>
    private static int Fields(IntPtr L)
    {
        var ctx = PbContext.Enter(L, 1);
        var type = FindType(ctx, 1, "fields");
        int count = type is null ? 0 : type.Kind == TypeKind.Enum ? type.EnumValues.Length : type.Fields.Length;
        lua_createtable(L, count, 0);
        int list = lua_gettop(L);
        for (int i = 0; i < count; i++)
        {
            int n = type!.Kind == TypeKind.Enum ? PushEnumValue(ctx, type.EnumValues[i]) : PushFieldInfo(ctx, type, type.Fields[i]);
            PbRuntime.StoreRecord(L, list, i + 1, n);
        }
        PbRuntime.PushIterator(L, list);
        return 1;
    }

    /// <summary>pb.field(type, name or number): name, number, type, default, label [, oneof name, oneof index]; for an enum, the value's name and number.</summary>
    private static int FieldInfo(IntPtr L)
    {
        var ctx = PbContext.Enter(L, 2);
        var type = FindType(ctx, 1, "field");
        if (type is null)
            return 0;
        bool byNumber = lua_type(L, 2) == LuaType.Number;
        if (type.Kind == TypeKind.Enum)
        {
            var value = byNumber ? type.EnumByNumber((int)lua_tonumber(L, 2)) : type.EnumByName(LuaTables.CheckString(L, 2, "field"));
            return value is null ? 0 : PushEnumValue(ctx, value);
        }
        var field = byNumber ? type.FieldByNumber((int)lua_tonumber(L, 2))
            : type.FieldsByName.GetValueOrDefault(LuaTables.CheckString(L, 2, "field"));
        return field is null ? 0 : PushFieldInfo(ctx, type, field);
    }

    private static int PushEnumValue(in PbContext ctx, PbEnumValue value)
    {
        ctx.PushName(value.KeyId);
        lua_pushnumber(ctx.L, value.Number);
        return 2;
    }

    private static int PushFieldInfo(in PbContext ctx, PbType type, PbField f)
    {
        IntPtr L = ctx.L;
        ctx.PushName(f.KeyId);
        lua_pushnumber(L, f.Number);
        PushString(L, f.TypeDisplayName);
        if (f.DefaultText is null)
            lua_pushnil(L);
        else
            PushString(L, f.DefaultText);
        PushString(L, f.IsRepeated ? f.Packed ? "packed" : "repeated" : "optional");
        if (f.OneofIndex < 0 || f.ExtendeeReference is not null)
            return 5;
        PushString(L, type.OneofNames[f.OneofIndex]);
        lua_pushnumber(L, f.OneofIndex);
        return 7;
    }

    /// <summary>
    /// pb.typefmt(x): a format letter gives its type name, a loaded type's name "message", a field type or
    /// wire type name its format letter; anything else "!". The second result is the type code (the wire
    /// type's number for a wire type name, -1 when there is none).
    /// </summary>
    private static int TypeFormat(IntPtr L)
    {
        var ctx = PbContext.Enter(L, 1);
        string text = LuaTables.CheckString(L, 1, "typefmt");
        var (result, code) = text.Length == 1 ? LetterTypeName(text[0])
            : FindType(ctx, 1, "typefmt") is not null ? ("message", (int)FieldType.Message)
            : FieldTypes.FromName(text) is var type and not FieldType.None ? (LetterText(FieldTypes.Letter(type)), (int)type)
            : WireFormat.FromName(text) is { } wire ? (LetterText(WireFormat.Letter(wire)), (int)wire)
            : ("!", -1);
        PushString(L, result);
        lua_pushnumber(L, code);
        return 2;
    }

    private static (string, int) LetterTypeName(char letter) =>
        FieldTypes.FromLetter(letter) is var type and not FieldType.None ? (FieldTypes.Name(type), (int)type) : ("!", -1);

    private static string LetterText(char letter) => letter == '\0' ? "!" : letter.ToString();

    /// <summary>pb.enum(type, name) gives the number, pb.enum(type, number) the name; nothing when unknown.</summary>
    private static int Enum(IntPtr L)
    {
        var ctx = PbContext.Enter(L, 2);
        var type = FindType(ctx, 1, "enum");
        if (type is null)
            return 0;
        if (lua_type(L, 2) == LuaType.Number)
        {
            var byNumber = type.EnumByNumber((int)lua_tonumber(L, 2));
            if (byNumber is null)
                return 0;
            ctx.PushName(byNumber.KeyId);
            return 1;
        }
        var byName = type.EnumByName(LuaTables.CheckString(L, 2, "enum"));
        if (byName is null)
            return 0;
        lua_pushnumber(L, byName.Number);
        return 1;
    }
}
