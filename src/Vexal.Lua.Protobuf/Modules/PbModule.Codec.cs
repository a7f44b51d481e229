using Vexal.Lua.Protobuf.Codec;

namespace Vexal.Lua.Protobuf.Modules;

internal static unsafe partial class PbModule
{
    /// <summary>pb.encode(type, table [, buffer]).</summary>
    private static int Encode(IntPtr L)
    {
        int top = lua_gettop(L);
        bool toBuffer = top >= 3 && !lua_isnil(L, 3);
        if (toBuffer && !PbRuntime.Is(L, 3, PbRuntime.SlotBufferMeta))
            throw new PbException($"bad argument #3 to 'encode' (pb.Buffer expected, got {LuaTables.TypeNameAt(L, 3)})");
        var ctx = PbContext.Enter(L, 3);
        var type = RequireMessage(ctx, 1, "encode");
        EncodeAndPush(ctx, type, 2, "bad argument #2 to 'encode'", toBuffer ? 3 : 0);
        return 1;
    }

    /// <summary>
    /// Encodes the table at <paramref name="table"/> as <paramref name="type"/> and pushes the bytes, or
    /// appends them to the buffer at <paramref name="buffer"/> and pushes the buffer (0 for none).
    /// </summary>
    private static void EncodeAndPush(in PbContext ctx, PbType type, int table, string argument, int buffer)
    {
        var writer = WireWriter.Rent();
        try
        {
            new MessageEncoder(ctx, writer).Encode(type, table, argument);
            if (buffer != 0)
            {
                BufferModule.Get(ctx.L, buffer)->Append(writer.Written);
                lua_pushvalue(ctx.L, buffer);
            }
            else
            {
                LuaTables.PushBytes(ctx.L, writer.Written);
            }
        }
        finally
        {
            WireWriter.Return(writer);
        }
    }

    /// <summary>pb.decode(type, data [, table]).</summary>
    private static int Decode(IntPtr L)
    {
        int top = lua_gettop(L);
        int table = TableArgument(L, 3, "decode");
        var ctx = PbContext.Enter(L, 3);
        var type = RequireMessage(ctx, 1, "decode");
        DecodeData(ctx, type, top >= 2 ? 2 : 0, table, "decode");
        return 1;
    }

    /// <summary>Decodes bytes the caller owns (no Lua code can change them) as the message named by argument 1, into the table at argument <paramref name="tableIndex"/> when one is given.</summary>
    public static int DecodeOwned(IntPtr L, byte[] data, int tableIndex, string function)
    {
        int table = TableArgument(L, tableIndex, function);
        var ctx = PbContext.Enter(L, tableIndex);
        var type = RequireMessage(ctx, 1, function);
        fixed (byte* p = data)
            new MessageDecoder(ctx).Decode(type, p, data.Length, table);
        return 1;
    }

    /// <summary>The index of an optional table argument, or 0 when it is absent or nil.</summary>
    private static int TableArgument(IntPtr L, int idx, string function)
    {
        if (lua_gettop(L) < idx || lua_isnil(L, idx))
            return 0;
        return lua_type(L, idx) == LuaType.Table ? idx
            : throw new PbException($"bad argument #{idx} to '{function}' (table expected, got {LuaTables.TypeNameAt(L, idx)})");
    }

    /// <summary>Decodes the data argument (none when <paramref name="dataIndex"/> is 0); slices and buffers are copied first because a hook could change them mid-way.</summary>
    private static void DecodeData(in PbContext ctx, PbType type, int dataIndex, int table, string function)
    {
        var data = dataIndex == 0 ? default : DataArgument.Read(ctx.L, dataIndex, function);
        var decoder = new MessageDecoder(ctx);
        if (dataIndex != 0 && DataArgument.IsMutable(ctx.L, dataIndex) && !data.IsEmpty)
        {
            var copy = data.ToArray();
            fixed (byte* p = copy)
                decoder.Decode(type, p, copy.Length, table);
            return;
        }
        fixed (byte* p = data)
            decoder.Decode(type, p, data.Length, table);
    }

    /// <summary>pb.pack(type, ...): the fields given in field-number order.</summary>
    private static int Pack(IntPtr L)
    {
        int top = lua_gettop(L);
        var ctx = PbContext.Enter(L, 1);
        var type = RequireMessage(ctx, 1, "pack");
        lua_createtable(L, 0, type.Fields.Length);
        int table = lua_gettop(L);
        for (int i = 0; i < type.Fields.Length && i + 2 <= top; i++)
        {
            ctx.PushName(type.Fields[i].KeyId);
            lua_pushvalue(L, i + 2);
            lua_rawset(L, table);
        }
        EncodeAndPush(ctx, type, table, "bad argument to 'pack'", 0);
        return 1;
    }

    /// <summary>pb.unpack(data, type, ...): the named fields (or all, in field-number order) as multiple values.</summary>
    private static int Unpack(IntPtr L)
    {
        int top = lua_gettop(L);
        var ctx = PbContext.Enter(L, 2);
        var type = RequireMessage(ctx, 2, "unpack");
        var fields = new List<PbField>();
        for (int i = 3; i <= top; i++)
        {
            string name = LuaTables.CheckString(L, i, "unpack");
            fields.Add(type.FieldsByName.GetValueOrDefault(name)
                ?? throw new PbException($"bad argument #{i} to 'unpack' (type '{type.FullName}' has no field '{name}')"));
        }
        if (top < 3)
            fields.AddRange(type.Fields);
        DecodeData(ctx, type, 1, 0, "unpack");
        int result = lua_gettop(L);
        LuaTables.EnsureStack(L, fields.Count + 4);
        bool viaDefaults = ctx.State.Options.EffectiveDefaults(type.IsProto3) == DefaultMode.Metatable;
        foreach (var f in fields)
        {
            ctx.PushName(f.KeyId);
            lua_rawget(L, result);
            if (viaDefaults && lua_isnil(L, -1))
            {
                lua_pop(L, 1);
                DefaultValues.PushTable(ctx, type, ctx.State.Options);
                ctx.PushName(f.KeyId);
                lua_rawget(L, -2);
                lua_remove(L, -2);
            }
        }
        return fields.Count;
    }
}
