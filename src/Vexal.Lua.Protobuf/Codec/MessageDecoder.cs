/*
 * Turns protobuf wire bytes into Lua tables by working directly on the Lua stack. The constructor
 * parks the hook table and the container metatables there, and later calls reach them by absolute
 * index, so those slots must stay in place while the decoder is in use. Decode sets a WireReader
 * over the bytes, and DecodeInto loops over the tags, sending each known field down the map,
 * repeated, message or scalar path. Message values lead back into DecodeInto one level deeper.
 * Length-delimited parts are bounded by narrowing the reader's End and restoring it afterwards.
 */
namespace Vexal.Lua.Protobuf.Codec;

/// <summary>Decodes wire data into Lua tables, following the options of the current database.</summary>
internal sealed unsafe partial class MessageDecoder
{
    /// <summary>Messages nest at most this deep (as in the reference runtimes); deeper data is refused.</summary>
    public const int MaxDepth = 100;

    private readonly PbContext _ctx;
    private readonly IntPtr L;
    private readonly PbOptions _options;
    /// <summary>
    /// Absolute stack index of the hook table, or 0 when hooks are off or the slot holds no table;
    /// TypeHooks.Apply returns at once on 0.
    /// </summary>
    private readonly int _hooks;
    private readonly int _arrayMeta;
    private readonly int _mapMeta;
    private List<PbType>? _defaultChain;
    /// <summary>
    /// Counts the DecodeInto calls now open, the outermost included: level 100 is accepted and
    /// level 101 throws.
    /// </summary>
    private int _depth;

    public MessageDecoder(in PbContext ctx)
    {
        _ctx = ctx;
        L = ctx.L;
        _options = ctx.State.Options;
        _hooks = _options.DecodeHooks ? PushEnvOrZero(StateObjects.EnvHooks) : 0;
        _arrayMeta = PushEnvOrZero(StateObjects.EnvArrayMeta);
        _mapMeta = PushEnvOrZero(StateObjects.EnvMapMeta);
    }

    /// <summary>
    /// A table found in the slot stays on the stack, because the returned index refers to it;
    /// anything else is popped and reported as 0.
    /// </summary>
    private int PushEnvOrZero(int slot)
    {
        _ctx.PushEnv(slot);
        if (lua_type(L, -1) == LuaType.Table)
            return lua_gettop(L);
        lua_pop(L, 1);
        return 0;
    }

    /// <summary>Decodes a message into the table at <paramref name="table"/> (0: a new table) and leaves the result (after the hook) on top.</summary>
    public void Decode(PbType type, byte* data, int length, int table)
    {
        // A caller's table is pushed as a second reference, so fields are merged into that very
        // table, while a hook result replaces only the reference on top.
        bool fresh = table == 0;
        if (fresh)
            NewTable(type.Fields.Length, 0);
        else
            lua_pushvalue(L, table);
        var reader = new WireReader(data, 0, length);
        DecodeInto(type, ref reader, lua_gettop(L), fresh, 0);
        ApplyHook(type);
    }

    /// <summary>
    /// A groupNumber of 0 means the body ends at the reader's End; any other value means it ends at
    /// the end-group tag with that number.
    /// </summary>
    private void DecodeInto(PbType type, ref WireReader r, int table, bool fresh, int groupNumber)
    {
        if (++_depth > MaxDepth)
            throw new PbException($"message nested too deeply (more than {MaxDepth} levels) at offset {r.Offset}");
        LuaTables.EnsureStack(L, 12);
        var fields = type.Fields;
        // Tracks which fields occurred, only for new tables of at most 256 fields. The span is
        // otherwise empty, which sends the message through FinishMessage below whatever was read.
        Span<bool> seen = fresh && fields.Length <= 256 ? stackalloc bool[fields.Length] : default;
        int seenCount = 0;
        bool ended = groupNumber == 0;
        while (!r.AtEnd)
        {
            int tagOffset = r.Offset;
            var (number, wireType) = r.ReadTag();
            if (wireType == WireType.EndGroup)
            {
                // In a nested group the number must match the innermost open group, so groups
                // cannot close out of order.
                if (number != groupNumber)
                    throw new PbException($"unexpected end of group {number} at offset {tagOffset}");
                ended = true;
                break;
            }
            var f = type.FieldByNumber(number);
            if (f is null)
            {
                r.Skip(wireType, number);
                continue;
            }
            // Counts a field once however often it occurs, so seenCount equals fields.Length only
            // when each field was present.
            if (seen.Length > 0 && !seen[f.Index])
            {
                seen[f.Index] = true;
                seenCount++;
            }
            if (f.IsMap)
                DecodeMapEntry(f, ref r, wireType, table);
            else if (f.IsRepeated)
                DecodeRepeated(f, ref r, wireType, table);
            else
            {
                // The name goes below the value because RawSet takes the pair from the top of the
                // stack. A repeated occurrence of a scalar therefore overwrites the earlier one.
                _ctx.PushName(f.KeyId);
                if (f.IsMessage)
                    PushMessage(f, ref r, wireType, table);
                else
                    PushScalar(f, wireType, ref r);
                RawSet(L, table);
                if (f.OneofIndex >= 0)
                    MarkOneofMember(type, f, table);
            }
        }
        // Running out of data is a normal end for a length-delimited body, but not for a group,
        // which needs its end tag.
        if (!ended)
            throw new PbException($"unfinished group {groupNumber} at offset {r.Offset}");
        // When each field was seen, nothing is missing and only the defaults metatable may still
        // be needed. With 3 fields and 2 seen, FinishMessage runs.
        if (seenCount < fields.Length || seen.Length == 0)
            FinishMessage(type, table, seen, fresh);
        else if (_options.EffectiveDefaults(type.IsProto3) == DefaultMode.Metatable)
            SetDefaultsMetatable(type, table);
        _depth--;
    }

    /// <summary>With the field name on top, pushes the decoded sub-message (merged into an existing table of that name).</summary>
    private void PushMessage(PbField f, ref WireReader r, WireType wireType, int parent)
    {
        var type = f.MessageType;
        lua_pushvalue(L, -1);
        RawGet(L, parent);
        // A table left by an earlier occurrence of the field is reused, so split messages merge;
        // any other value is dropped for a new table.
        bool fresh = lua_type(L, -1) != LuaType.Table;
        if (fresh)
        {
            lua_pop(L, 1);
            NewTable(type.Fields.Length, 0);
        }
        ReadMessageBody(f, type, ref r, wireType, fresh);
        ApplyHook(type);
    }

    /// <summary>
    /// Expects the target table on top of the stack and fills it in place. A group shares the
    /// reader's current End, since only its end tag tells where it stops.
    /// </summary>
    private void ReadMessageBody(PbField f, PbType type, ref WireReader r, WireType wireType, bool fresh)
    {
        int table = lua_gettop(L);
        if (f.Type == FieldType.Group)
        {
            if (wireType != WireType.StartGroup)
                throw Mismatch(f, wireType, r.Offset);
            DecodeInto(type, ref r, table, fresh, f.Number);
            return;
        }
        if (wireType != WireType.LengthDelimited)
            throw Mismatch(f, wireType, r.Offset);
        int length = r.ReadLength();
        int end = r.End;
        // Nested reads must not run past this message, and the outer End has to return afterwards
        // or the parent would stop early.
        r.End = r.Position + length;
        DecodeInto(type, ref r, table, fresh, 0);
        r.End = end;
    }

    private void DecodeRepeated(PbField f, ref WireReader r, WireType wireType, int parent)
    {
        // The wire type decides here, not the field's Packed setting, so packable fields are
        // accepted in both forms. Strings and bytes are length-delimited too, but hold one element
        // each.
        if (wireType == WireType.LengthDelimited && FieldTypes.IsPackable(f.Type))
        {
            int length = r.ReadLength();
            var elementType = f.WireType;
            // Estimates the element count for preallocation: 12 bytes give 3 Fixed32 or 1 Fixed64
            // elements. A varint takes at least one byte, so the byte length is an upper bound.
            int count = elementType switch { WireType.Fixed32 => length / 4, WireType.Fixed64 => length / 8, _ => length };
            int packed = PushContainer(f, parent, _arrayMeta, count);
            int end = r.End;
            r.End = r.Position + length;
            // Starts from the current length, so a second packed block appends: after 3 elements,
            // the next goes to index 4.
            int n = (int)lua_objlen(L, packed);
            while (!r.AtEnd)
            {
                PushScalar(f, elementType, ref r);
                RawSetI(L, packed, ++n);
            }
            r.End = end;
            lua_pop(L, 1);
            return;
        }
        int array = PushContainer(f, parent, _arrayMeta, 4);
        int next = (int)lua_objlen(L, array) + 1;
        if (f.IsMessage)
        {
            var type = f.MessageType;
            // Each occurrence makes a new element table; unlike a singular message field, nothing
            // is merged.
            NewTable(type.Fields.Length, 0);
            ReadMessageBody(f, type, ref r, wireType, fresh: true);
            ApplyHook(type);
        }
        else
        {
            PushScalar(f, wireType, ref r);
        }
        RawSetI(L, array, next);
        lua_pop(L, 1);
    }

    /// <summary>Pushes the table of a repeated or map field, creating it (with the configured metatable and room for <paramref name="size"/> elements) when absent; returns its index.</summary>
    private int PushContainer(PbField f, int parent, int metatable, int size)
    {
        _ctx.PushName(f.KeyId);
        RawGet(L, parent);
        if (lua_type(L, -1) != LuaType.Table)
        {
            lua_pop(L, 1);
            NewContainer(metatable, size);
            // The container stays on top for the caller while a second reference to it is stored
            // in the parent, so elements added later show up there.
            _ctx.PushName(f.KeyId);
            lua_pushvalue(L, -2);
            RawSet(L, parent);
        }
        return lua_gettop(L);
    }

    private void NewContainer(int metatable, int size = 0)
    {
        // The size comes from the input, so preallocation stops at 1024 slots; larger tables grow
        // as they are filled.
        lua_createtable(L, Math.Min(size, 1024), 0);
        if (metatable != 0)
        {
            lua_pushvalue(L, metatable);
            _ = lua_setmetatable(L, -2);
        }
    }

    private void NewTable(int fields, int array) => lua_createtable(L, array, Math.Min(fields, 64));

    /// <summary>
    /// Works in two passes, because the value may precede the key on the wire while RawSet needs
    /// the key pushed first. The first pass only notes positions; the second goes back and decodes.
    /// </summary>
    private void DecodeMapEntry(PbField f, ref WireReader r, WireType wireType, int parent)
    {
        if (wireType != WireType.LengthDelimited)
            throw Mismatch(f, wireType, r.Offset);
        var entry = f.Ref!;
        var keyField = entry.FieldByNumber(1)!;
        var valueField = entry.FieldByNumber(2)!;
        int length = r.ReadLength();
        int end = r.End;
        int entryEnd = r.Position + length;
        r.End = entryEnd;
        int keyAt = -1, valueAt = -1;
        WireType keyType = default, valueType = default;
        while (!r.AtEnd)
        {
            // The position is taken after the tag and before the skip, so it points at the
            // payload. A later duplicate overwrites it, so the last key and the last value win.
            var (number, wt) = r.ReadTag();
            if (number == 1)
                (keyAt, keyType) = (r.Position, wt);
            else if (number == 2)
                (valueAt, valueType) = (r.Position, wt);
            r.Skip(wt, number);
        }
        int map = PushContainer(f, parent, _mapMeta, 0);
        PushEntryPart(keyField, ref r, keyAt, keyType);
        // Lua cannot store under a nil key, so this is checked before the value is decoded.
        if (lua_type(L, -1) == LuaType.Nil)
            throw new PbException($"map field '{f.Name}' has an entry whose key type cannot be a key");
        PushEntryPart(valueField, ref r, valueAt, valueType);
        RawSet(L, map);
        lua_pop(L, 1);
        // Decoding the parts moved the reader to wherever the last one ended, so it is set behind
        // the whole entry before the outer End returns.
        r.Position = entryEnd;
        r.End = end;
    }

    /// <summary>
    /// Pushes exactly one value; a negative position means the part was absent from the entry and a
    /// default takes its place.
    /// </summary>
    private void PushEntryPart(PbField field, ref WireReader r, int at, WireType wireType)
    {
        if (field.IsMessage)
        {
            var type = field.MessageType;
            NewTable(type.Fields.Length, 0);
            if (at >= 0)
            {
                r.Position = at;
                ReadMessageBody(field, type, ref r, wireType, fresh: true);
            }
            else
            {
                // An absent message value becomes a new table completed as if an empty message had
                // been read.
                FinishMessage(type, lua_gettop(L), default, fresh: true);
            }
            ApplyHook(type);
        }
        else if (at >= 0)
        {
            r.Position = at;
            PushScalar(field, wireType, ref r);
        }
        else if (!DefaultValues.Push(_ctx, field, proto3: true, _options))
        {
            lua_pushnil(L);
        }
    }

    /// <summary>Clears the other members of the oneof of <paramref name="set"/> and names it under the oneof's name.</summary>
    private void MarkOneofMember(PbType type, PbField set, int table)
    {
        // Stores the member's name under the oneof's name. This runs for each member read, so the
        // last one on the wire remains set.
        _ctx.PushName(type.OneofKeyIds[set.OneofIndex]);
        _ctx.PushName(set.KeyId);
        RawSet(L, table);
        foreach (var other in type.OneofMembers[set.OneofIndex])
        {
            if (other == set)
                continue;
            _ctx.PushName(other.KeyId);
            lua_pushnil(L);
            RawSet(L, table);
        }
    }

    /// <summary>Runs the decode hook of <paramref name="type"/> on the value on top.</summary>
    private void ApplyHook(PbType type) => TypeHooks.Apply(L, _hooks, type, lua_gettop(L), "decode");

    private static PbException Mismatch(PbField f, WireType got, int offset) =>
        new($"type mismatch for field '{f.Name}' at offset {offset}, {WireFormat.Name(f.WireType)} expected for type {f.TypeDisplayName}, got {WireFormat.Name(got)}");
}
