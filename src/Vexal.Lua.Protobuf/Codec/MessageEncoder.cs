/*
 * Walks Lua tables by their message type and appends the protobuf wire form to a shared
 * WireWriter. Encode runs the type's hook and hands the table to EncodeFields, which fetches each
 * field by name and passes it to the scalar, message, array or map path; message values come back
 * to EncodeFields one level deeper. Values travel as absolute stack indices, and hooks replace the
 * value in its stack slot, not in the table it came from. The output stays in the writer, so the
 * caller collects it there.
 */
namespace Vexal.Lua.Protobuf.Codec;

/// <summary>Encodes Lua tables as wire data in field-number order, following the options of the current database.</summary>
internal sealed unsafe partial class MessageEncoder
{
    private readonly PbContext _ctx;
    private readonly IntPtr L;
    private readonly PbOptions _options;
    private readonly int _hooks;
    private readonly WireWriter _w;
    /// <summary>
    /// Counts the EncodeFields calls now open, against the same limit as decoding; a table that
    /// contains itself ends in that error instead of endless recursion.
    /// </summary>
    private int _depth;

    public MessageEncoder(in PbContext ctx, WireWriter writer)
    {
        _ctx = ctx;
        L = ctx.L;
        _options = ctx.State.Options;
        _w = writer;
        if (_options.EncodeHooks)
        {
            // The hook table stays on the stack for the encoder's use, since _hooks is its
            // absolute index; 0 means hooks are off.
            ctx.PushEnv(StateObjects.EnvEncodeHooks);
            _hooks = lua_gettop(L);
        }
    }

    /// <summary>Encodes the value at <paramref name="value"/> as a message of <paramref name="type"/> (after its encode hook).</summary>
    public void Encode(PbType type, int value, string argument)
    {
        // Works on a second reference, so a hook result does not replace the caller's argument.
        lua_pushvalue(L, value);
        int slot = lua_gettop(L);
        ApplyHook(type, slot);
        if (lua_type(L, slot) != LuaType.Table)
            throw new PbException($"{argument} (table expected, got {LuaTables.TypeNameAt(L, slot)})");
        EncodeFields(type, slot);
        lua_settop(L, slot - 1);
    }

    private void EncodeFields(PbType type, int table)
    {
        if (++_depth > MessageDecoder.MaxDepth)
            throw new PbException($"message nested too deeply (more than {MessageDecoder.MaxDepth} levels) in type '{type.FullName}'");
        LuaTables.EnsureStack(L, 12);
        // Dropping zeros applies only to proto3 types, and below only to fields without presence,
        // where a missing field and a zero read the same.
        bool skipZero = type.IsProto3 && !_options.EncodeDefaults;
        foreach (var f in type.Fields)
        {
            _ctx.PushName(f.KeyId);
            // A nil result means the field is absent, and nothing is written for it.
            RawGet(L, table);
            int value = lua_gettop(L);
            if (lua_type(L, value) != LuaType.Nil)
            {
                if (f.IsMap)
                    EncodeMap(f, value);
                else if (f.IsRepeated)
                    EncodeArray(f, value);
                else if (f.IsMessage)
                    EncodeMessageField(f, value);
                else
                    EncodeScalarField(f, value, skipZero && !f.HasPresence);
            }
            // Cuts back to the level before the fetch, whatever the chosen path left above it.
            lua_settop(L, value - 1);
        }
        _depth--;
    }

    private void EncodeScalarField(PbField f, int value, bool skipZero)
    {
        // Zero is only known after conversion, so tag and value are written first and cut off
        // again if need be. An int32 of 0 in field 1 adds two bytes, and Truncate removes both.
        int mark = _w.Length;
        _w.WriteTag(f.Number, f.WireType);
        if (!WriteValue(f, value) && skipZero)
            _w.Truncate(mark);
    }

    /// <summary>Writes tag, length and body of a message value (the slot may be replaced by the encode hook).</summary>
    private void EncodeMessageField(PbField f, int value)
    {
        var type = f.MessageType;
        // Must precede the type check, as the hook may turn another kind of value into the table
        // needed here.
        ApplyHook(type, value);
        if (lua_type(L, value) != LuaType.Table)
            throw new PbException($"table expected at field '{f.Name}', got {LuaTables.TypeNameAt(L, value)}");
        if (f.Type == FieldType.Group)
        {
            // A group is delimited by its two tags and has no length, so both must carry the same
            // field number.
            _w.WriteTag(f.Number, WireType.StartGroup);
            EncodeFields(type, value);
            _w.WriteTag(f.Number, WireType.EndGroup);
            return;
        }
        _w.WriteTag(f.Number, WireType.LengthDelimited);
        // The body's size is unknown until it is written; the mark ties this start to its
        // EndLength, and nested pairs close innermost first.
        int mark = _w.BeginLength();
        EncodeFields(type, value);
        _w.EndLength(mark);
    }

    private void EncodeArray(PbField f, int array)
    {
        if (lua_type(L, array) != LuaType.Table)
            throw new PbException($"table expected at field '{f.Name}', got {LuaTables.TypeNameAt(L, array)}");
        int n = (int)lua_objlen(L, array);
        // Returning before any tag keeps an empty list out of the output, also in the packed form.
        if (n == 0)
            return;
        bool message = f.IsMessage;
        if (f.Packed)
        {
            _w.WriteTag(f.Number, WireType.LengthDelimited);
            int mark = _w.BeginLength();
            for (int i = 1; i <= n; i++)
            {
                lua_rawgeti(L, array, i);
                // The result is ignored on purpose: a zero element must be written, or later
                // elements would shift. For {5, 0, 7}, all three go out.
                WriteValue(f, lua_gettop(L));
                lua_pop(L, 1);
            }
            _w.EndLength(mark);
            return;
        }
        var wireType = f.WireType;
        for (int i = 1; i <= n; i++)
        {
            lua_rawgeti(L, array, i);
            int element = lua_gettop(L);
            if (message)
                EncodeMessageField(f, element);
            else
            {
                _w.WriteTag(f.Number, wireType);
                WriteValue(f, element);
            }
            // Removes the element, or whatever a hook put in its slot, before the next one is
            // fetched.
            lua_settop(L, element - 1);
        }
    }

    private void EncodeMap(PbField f, int map)
    {
        if (lua_type(L, map) != LuaType.Table)
            throw new PbException($"table expected at field '{f.Name}', got {LuaTables.TypeNameAt(L, map)}");
        var entry = f.Ref!;
        var keyField = entry.FieldByNumber(1)!;
        var valueField = entry.FieldByNumber(2)!;
        if (_hooks != 0)
        {
            // Hooks may run any Lua code, which must not happen between lua_next steps: take the keys first.
            int keys = CollectKeys(map);
            int count = (int)lua_objlen(L, keys);
            for (int i = 1; i <= count; i++)
            {
                lua_rawgeti(L, keys, i);
                // lua_rawget replaces the key on top with its value, so a duplicate is used up and
                // the original stays just below the value.
                lua_pushvalue(L, -1);
                lua_rawget(L, map);
                EncodeEntry(f, keyField, valueField, lua_gettop(L) - 1, lua_gettop(L));
                lua_pop(L, 2);
            }
            lua_pop(L, 1);
            return;
        }
        lua_pushnil(L);
        while (lua_next(L, map) != 0)
        {
            int key = lua_gettop(L) - 1;
            // lua_next needs the original key unchanged to find its successor, so the entry is
            // encoded from a copy.
            lua_pushvalue(L, key);
            EncodeEntry(f, keyField, valueField, lua_gettop(L), key + 1);
            // Drops the value and the copy but leaves the key, from which lua_next continues.
            lua_settop(L, key);
        }
    }

    /// <summary>
    /// Leaves a new array of the map's keys on top of the stack; the caller pops it when done.
    /// </summary>
    private int CollectKeys(int map)
    {
        lua_newtable(L);
        int keys = lua_gettop(L);
        int n = 0;
        lua_pushnil(L);
        while (lua_next(L, map) != 0)
        {
            // Only the value is popped: the key is stored through a copy and remains for the next
            // step.
            lua_pop(L, 1);
            lua_pushvalue(L, -1);
            lua_rawseti(L, keys, ++n);
        }
        return keys;
    }

    /// <summary>
    /// Writes the entry as a small message with the key as field 1 and the value as field 2. Both
    /// are written even when zero, so {[0] = 0} yields a complete entry.
    /// </summary>
    private void EncodeEntry(PbField f, PbField keyField, PbField valueField, int key, int value)
    {
        _w.WriteTag(f.Number, WireType.LengthDelimited);
        int mark = _w.BeginLength();
        // A key is never converted: a number cannot stand for a string key.
        if (keyField.Type is FieldType.String or FieldType.Bytes && lua_type(L, key) != LuaType.String)
            throw new PbException($"string expected for field '{keyField.Name}', got {LuaTables.TypeNameAt(L, key)}");
        _w.WriteTag(1, keyField.WireType);
        WriteValue(keyField, key);
        if (valueField.IsMessage)
            EncodeMessageField(valueField, value);
        else
        {
            _w.WriteTag(2, valueField.WireType);
            WriteValue(valueField, value);
        }
        _w.EndLength(mark);
    }

    /// <summary>Runs the encode hook of <paramref name="type"/> on the value in <paramref name="slot"/>; a non-nil result replaces it.</summary>
    private void ApplyHook(PbType type, int slot) => TypeHooks.Apply(L, _hooks, type, slot, "encode");
}
