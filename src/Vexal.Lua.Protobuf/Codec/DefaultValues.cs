/*
 * Supplies the default values of protobuf fields to Lua through its stack. Push turns the default
 * text declared in the schema, or the zero value, into one Lua value, and PushTable gathers these
 * by field name into one table per message type. A table set by the user for a type wins over a
 * generated one, which is built on first need and kept under the type's Id. Stack balance ties the
 * two together: when Push returns false it has pushed nothing, so PushTable has only the field
 * name to drop.
 */
using System.Globalization;

namespace Vexal.Lua.Protobuf.Codec;

/// <summary>
/// Default values of fields and the per-type default tables. A proto3 field defaults to its zero value;
/// a proto2 field has a default only when the schema declares one, except enums, whose default is their first value.
/// </summary>
internal static class DefaultValues
{
    private static ReadOnlySpan<byte> NoBytes => [];

    /// <summary>Pushes the default of a singular scalar or enum field; false (nothing pushed) when it has none.</summary>
    public static bool Push(in PbContext ctx, PbField f, bool proto3, in PbOptions options)
    {
        IntPtr L = ctx.L;
        string? text = f.DefaultText;
        switch (f.Type)
        {
            // Messages have no scalar default; the false makes PushTable drop the name, so its
            // generated table holds no key for them.
            case FieldType.Message or FieldType.Group or FieldType.None:
                return false;
            case FieldType.String or FieldType.Bytes:
                if (text is null && !proto3)
                    return false;
                // Only a bytes default is unescaped; a string default is taken as it stands, and a
                // proto3 field without text gives the empty string.
                LuaTables.PushBytes(L, text is null ? NoBytes : f.Type == FieldType.Bytes ? Unescape(text) : System.Text.Encoding.UTF8.GetBytes(text));
                return true;
            case FieldType.Enum:
                // A declared name the enum does not know gives no default. Without a declaration
                // the first listed value serves in proto2 too, so proto3 is not consulted here.
                var value = f.Ref is null ? null : text is not null ? f.Ref.EnumByName(text) : f.Ref.EnumValues.FirstOrDefault();
                if (value is null)
                    return false;
                if (options.EnumAsValue)
                    lua_pushnumber(L, value.Number);
                else
                    ctx.PushName(value.KeyId);
                return true;
            case FieldType.Bool:
                if (text is null && !proto3)
                    return false;
                // A proto3 field without text also lands here and gives false, since null is not
                // "true".
                lua_pushboolean(L, text == "true" ? 1 : 0);
                return true;
            case FieldType.Double or FieldType.Float:
                if (text is null)
                {
                    if (!proto3)
                        return false;
                    lua_pushnumber(L, 0);
                    return true;
                }
                if (!TryParseFloat(text, out double d))
                    return false;
                lua_pushnumber(L, d);
                return true;
            default:
                if (text is null)
                {
                    if (!proto3)
                        return false;
                    lua_pushnumber(L, 0);
                    return true;
                }
                // Each sign has its own parse so that its full 64-bit range fits:
                // "18446744073709551615" parses only as ulong, "-1" only as long. Both end as the
                // same 64 bits, so the signed flag must travel with them.
                bool signed = f.Type is not (FieldType.UInt32 or FieldType.UInt64 or FieldType.Fixed32 or FieldType.Fixed64);
                ulong bits;
                if (signed && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long s))
                    bits = (ulong)s;
                else if (!signed && ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong u))
                    bits = u;
                else
                    return false;
                // The Int64 option concerns 64-bit types only; a 32-bit value fits a Lua number
                // exactly.
                LuaNumbers.Push(L, bits, signed, FieldTypes.Is64Bit(f.Type) ? options.Int64 : Int64Mode.Number);
                return true;
        }
    }

    /// <summary>Pushes the defaults table of a message type: the one set by pb.defaults, else one made from the schema (cached).</summary>
    public static void PushTable(in PbContext ctx, PbType type, in PbOptions options)
    {
        IntPtr L = ctx.L;
        ctx.PushEnv(StateObjects.EnvUserDefaults);
        lua_rawgeti(L, -1, type.Id);
        if (lua_type(L, -1) == LuaType.Table)
        {
            lua_remove(L, -2);
            return;
        }
        // Drops the nil and the table of user defaults, so the stack is level before the generated
        // ones are tried.
        lua_pop(L, 2);
        ctx.PushEnv(StateObjects.EnvGeneratedDefaults);
        lua_rawgeti(L, -1, type.Id);
        if (lua_type(L, -1) == LuaType.Table)
        {
            lua_remove(L, -2);
            return;
        }
        // Only the nil goes. The cache table stays right below the new table, where it is reached
        // as table - 1.
        lua_pop(L, 1);
        lua_createtable(L, 0, type.Fields.Length);
        int table = lua_gettop(L);
        foreach (var f in type.Fields)
        {
            if (f.IsRepeated)
                continue;
            // The key goes first because lua_rawset takes key and value from the top; without a
            // value it has to be popped again.
            ctx.PushName(f.KeyId);
            if (Push(ctx, f, type.IsProto3, options))
                lua_rawset(L, table);
            else
                lua_pop(L, 1);
        }
        // lua_rawseti pops what it stores, so a copy is cached and the table itself stays as the
        // result.
        lua_pushvalue(L, table);
        lua_rawseti(L, table - 1, type.Id);
        lua_remove(L, table - 1);
    }

    private static bool TryParseFloat(string text, out double value)
    {
        // .NET's invariant spelling is "Infinity", so the short forms are matched by hand.
        switch (text)
        {
            case "inf": value = double.PositiveInfinity; return true;
            case "-inf": value = double.NegativeInfinity; return true;
            case "nan": value = double.NaN; return true;
            default: return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
        }
    }

    /// <summary>Bytes defaults are written C-escaped in the schema.</summary>
    private static byte[] Unescape(string text)
    {
        var output = new List<byte>(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // A backslash that ends the text has nothing to escape and is kept as a character.
            if (c != '\\' || i + 1 >= text.Length)
            {
                output.AddRange(System.Text.Encoding.UTF8.GetBytes(c.ToString()));
                continue;
            }
            char e = text[++i];
            switch (e)
            {
                case 'n': output.Add((byte)'\n'); break;
                case 'r': output.Add((byte)'\r'); break;
                case 't': output.Add((byte)'\t'); break;
                case 'a': output.Add(7); break;
                case 'b': output.Add(8); break;
                case 'f': output.Add(12); break;
                case 'v': output.Add(11); break;
                case 'x':
                    // At most two hex digits are taken: \x414 gives 4 * 16 + 1 = 65, then the
                    // ordinary character 4.
                    int hex = 0, hn = 0;
                    while (hn < 2 && i + 1 < text.Length && Uri.IsHexDigit(text[i + 1]))
                    {
                        hex = hex * 16 + Convert.ToInt32(text[++i].ToString(), 16);
                        hn++;
                    }
                    output.Add((byte)hex);
                    break;
                case >= '0' and <= '7':
                    // The first octal digit is already in e and up to two more follow: \101 runs
                    // through 1, 8 and 65.
                    int oct = e - '0', on = 1;
                    while (on < 3 && i + 1 < text.Length && text[i + 1] is >= '0' and <= '7')
                    {
                        oct = oct * 8 + (text[++i] - '0');
                        on++;
                    }
                    output.Add((byte)oct);
                    break;
                // Any other escaped character stands for itself, as the backslash and the quotes
                // do.
                default: output.Add((byte)e); break;
            }
        }
        return [.. output];
    }
}
