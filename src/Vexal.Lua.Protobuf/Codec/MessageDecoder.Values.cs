/*
 * Turns wire values into Lua values and completes decoded message tables. PushScalar reads one
 * value in its field's encoding and leaves it on the Lua stack, or throws when the input does not
 * fit. FinishMessage walks the fields of a type and fills those missing from a table as the
 * options ask, calling itself for nested default messages. Scalar defaults come from
 * DefaultValues.PushTable and are either copied into the table or reached through a metatable.
 * FinishMessage addresses tables by absolute stack index, so each step must leave the stack level.
 */
namespace Vexal.Lua.Protobuf.Codec;

internal sealed unsafe partial class MessageDecoder
{
    /// <summary>Reads one scalar or enum value of the field's type and pushes it.</summary>
    private void PushScalar(PbField f, WireType wireType, ref WireReader r)
    {
        var expected = f.WireType;
        if (wireType != expected)
            throw Mismatch(f, wireType, r.Offset);
        // Taken before the read, so that an error names the place where the value starts.
        int offset = r.Offset;
        switch (f.Type)
        {
            case FieldType.Double: lua_pushnumber(L, BitConverter.Int64BitsToDouble((long)Fixed64(ref r, f, offset))); break;
            // The float widens to a Lua double, so 0.1 arrives as about 0.100000001.
            case FieldType.Float: lua_pushnumber(L, BitConverter.Int32BitsToSingle((int)Fixed32(ref r, f, offset))); break;
            case FieldType.Fixed32: lua_pushnumber(L, Fixed32(ref r, f, offset)); break;
            // The same four bytes FF FF FF FF give -1 here and 4294967295 for Fixed32.
            case FieldType.SFixed32: lua_pushnumber(L, (int)Fixed32(ref r, f, offset)); break;
            case FieldType.Fixed64: LuaNumbers.Push(L, Fixed64(ref r, f, offset), false, _options.Int64); break;
            case FieldType.SFixed64: LuaNumbers.Push(L, Fixed64(ref r, f, offset), true, _options.Int64); break;
            // The cast keeps the low 32 bits, which restores negative numbers: -1 travels as a
            // varint of 64 set bits and becomes -1 again.
            case FieldType.Int32: lua_pushnumber(L, (int)Varint(ref r, f, offset)); break;
            case FieldType.UInt32: lua_pushnumber(L, (uint)Varint(ref r, f, offset)); break;
            // ZigZag stores the sign in the lowest bit: 1 means -1, 2 means 1, 3 means -2.
            case FieldType.SInt32: lua_pushnumber(L, WireFormat.UnZigZag32((uint)Varint(ref r, f, offset))); break;
            case FieldType.Int64: LuaNumbers.Push(L, Varint(ref r, f, offset), true, _options.Int64); break;
            case FieldType.UInt64: LuaNumbers.Push(L, Varint(ref r, f, offset), false, _options.Int64); break;
            case FieldType.SInt64: LuaNumbers.Push(L, (ulong)WireFormat.UnZigZag64(Varint(ref r, f, offset)), true, _options.Int64); break;
            case FieldType.Bool: lua_pushboolean(L, Varint(ref r, f, offset) != 0 ? 1 : 0); break;
            case FieldType.Enum: PushEnum(f, (int)Varint(ref r, f, offset)); break;
            case FieldType.String or FieldType.Bytes:
                if (!r.TryReadLength(out int length))
                    throw new PbException($"invalid bytes value for field '{f.Name}' at offset {offset}");
                // Lua copies the bytes, zeros included, so the string does not depend on the input
                // buffer afterwards. The position then has to be moved past them by hand.
                lua_pushlstring(L, r.Pointer(r.Position), (nuint)length);
                r.Position += length;
                break;
            default:
                throw new PbException($"field '{f.Name}' has the unsupported type {f.TypeDisplayName}");
        }
    }

    private void PushEnum(PbField f, int number)
    {
        // A number the enum does not define is still delivered, as a plain number, instead of
        // failing the decode.
        var value = f.Ref?.EnumByNumber(number);
        if (value is null || _options.EnumAsValue)
            lua_pushnumber(L, number);
        else
            _ctx.PushName(value.KeyId);
        // Runs once the value is on the stack, for unknown numbers as well.
        if (f.Ref is not null)
            ApplyHook(f.Ref);
    }

    private static ulong Varint(ref WireReader r, PbField f, int offset) =>
        r.TryReadVarint(out ulong v) ? v : throw new PbException($"invalid varint value for field '{f.Name}' at offset {offset}");

    private static uint Fixed32(ref WireReader r, PbField f, int offset) =>
        r.TryReadFixed32(out uint v) ? v : throw new PbException($"invalid fixed32 value for field '{f.Name}' at offset {offset}");

    private static ulong Fixed64(ref WireReader r, PbField f, int offset) =>
        r.TryReadFixed64(out ulong v) ? v : throw new PbException($"invalid fixed64 value for field '{f.Name}' at offset {offset}");

    /// <summary>Fills what the options ask for into a decoded table: defaults, empty arrays and messages, the defaults metatable.</summary>
    private void FinishMessage(PbType type, int table, ReadOnlySpan<bool> seen, bool fresh)
    {
        var mode = _options.EffectiveDefaults(type.IsProto3);
        // Any default mode but None brings empty arrays and maps along, Metatable included; the
        // option asks for them without a mode.
        bool arrays = mode != DefaultMode.None || _options.DecodeDefaultArray;
        bool messages = _options.DecodeDefaultMessage;
        bool scalars = mode == DefaultMode.Copy;
        if (!arrays && !messages && !scalars && mode != DefaultMode.Metatable)
            return;
        LuaTables.EnsureStack(L, 8);
        int defaults = 0;
        foreach (var f in type.Fields)
        {
            // With flags in seen, they alone decide. Without them, a fresh table is known to be
            // empty and each field counts as missing, while an existing table is looked up field
            // by field.
            if (seen.Length > 0 ? seen[f.Index] : !fresh && IsPresent(f, table))
                continue;
            if (f.IsRepeated)
            {
                if (!arrays)
                    continue;
                _ctx.PushName(f.KeyId);
                NewContainer(f.IsMap ? _mapMeta : _arrayMeta);
                RawSet(L, table);
            }
            else if (f.HasPresence)
            {
                // For a field that tracks presence, nil tells the script that it was not sent, so
                // no default may be filled in.
                continue;
            }
            else if (f.IsMessage)
            {
                _defaultChain ??= [];
                // The chain holds the message types being filled and stops endless nesting. If
                // Node has a field next of type Node, the outer table gets an empty next, and
                // inside that one Node is already in the chain, so next stays nil.
                if (messages && f.Ref is { Kind: TypeKind.Message } sub && !_defaultChain.Contains(sub))
                {
                    _ctx.PushName(f.KeyId);
                    NewTable(sub.Fields.Length, 0);
                    _defaultChain.Add(sub);
                    FinishMessage(sub, lua_gettop(L), default, fresh: true);
                    // Taken off again so that a sibling field of the same type is filled too.
                    _defaultChain.RemoveAt(_defaultChain.Count - 1);
                    RawSet(L, table);
                }
            }
            else if (scalars)
            {
                // The defaults table is fetched at the first scalar that needs it and then stays
                // on the stack for the rest of the loop; 0 means not fetched, as no absolute index
                // is 0.
                if (defaults == 0)
                {
                    DefaultValues.PushTable(_ctx, type, _options);
                    defaults = lua_gettop(L);
                }
                // The name is pushed twice: RawGet replaces the upper one with the default, and
                // the lower one is the key for RawSet. Without a default, both the nil and that
                // key are popped.
                _ctx.PushName(f.KeyId);
                _ctx.PushName(f.KeyId);
                RawGet(L, defaults);
                if (lua_type(L, -1) == LuaType.Nil)
                    lua_pop(L, 2);
                else
                    RawSet(L, table);
            }
        }
        if (defaults != 0)
            lua_remove(L, defaults);
        // In this mode scalars are not written into the table: a missing proto3 int32 reads as 0
        // through the metatable, yet pairs does not list it.
        if (mode == DefaultMode.Metatable)
            SetDefaultsMetatable(type, table);
    }

    /// <summary>Gives a decoded table the type's defaults table as metatable (which then serves as its own __index).</summary>
    private void SetDefaultsMetatable(PbType type, int table)
    {
        DefaultValues.PushTable(_ctx, type, _options);
        int defaults = lua_gettop(L);
        LuaTables.GetField(L, defaults, "__index");
        bool hasIndex = lua_type(L, -1) != LuaType.Nil;
        lua_pop(L, 1);
        // The defaults table is shared by all tables of the type, so __index is set only the first
        // time, and one that a user's table brings along is kept.
        if (!hasIndex)
        {
            lua_pushvalue(L, defaults);
            LuaTables.SetField(L, defaults, "__index");
        }
        // Pops the defaults table, which must be on top here, and leaves the stack level.
        _ = lua_setmetatable(L, table);
    }

    private bool IsPresent(PbField f, int table)
    {
        // A raw read, so a default inherited through a metatable does not count as present.
        _ctx.PushName(f.KeyId);
        RawGet(L, table);
        bool present = lua_type(L, -1) != LuaType.Nil;
        lua_pop(L, 1);
        return present;
    }
}
