/*
 * Loads schema bytes into the current state's type database and removes types from it, keeping the
 * Lua tables of hooks and defaults in step. Load and LoadFile obtain the bytes, and LoadBytes
 * parses and reads them completely before it changes the database, so malformed data adds nothing.
 * Clear removes everything or one type, and ResetEnv swaps a state table for an empty one.
 */
namespace Vexal.Lua.Protobuf.Modules;

internal static unsafe partial class PbModule
{
    /// <summary>pb.load(data): true and the offset after the data, or false, the offset where reading stopped and the reason.</summary>
    private static int Load(IntPtr L)
    {
        var bytes = DataArgument.Read(L, 1, "load").ToArray();
        return LoadBytes(L, bytes);
    }

    /// <summary>
    /// An unreadable file raises an error, whereas a malformed schema comes back as false, an
    /// offset and a reason.
    /// </summary>
    private static int LoadFile(IntPtr L)
    {
        string path = LuaTables.CheckString(L, 1, "loadfile");
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new PbException($"cannot read schema file '{path}': {e.Message}");
        }
        return LoadBytes(L, bytes);
    }

    /// <summary>Loads a schema into the call's database; the results of pb.load.</summary>
    public static int LoadBytes(IntPtr L, byte[] bytes)
    {
        var ctx = PbContext.Enter(L, 1);
        var set = SchemaReader.Parse(bytes, out long stoppedAt, out string? problem);
        SchemaContent? content = null;
        if (set is not null)
        {
            try
            {
                content = SchemaReader.Read(set);
            }
            catch (PbException e)
            {
                // The bytes parsed but their content was rejected; the offset reported is still
                // the one Parse set.
                problem = "malformed schema: " + e.Message;
            }
        }
        if (content is null)
        {
            lua_pushboolean(L, 0);
            // Lua offsets are 1-based, so stopping at byte 0 is reported as 1.
            lua_pushnumber(L, stoppedAt + 1);
            PushString(L, problem ?? "malformed schema");
            return 3;
        }
        ctx.State.Database.Add(content);
        ctx.PublishNames();
        // Generated defaults are dropped as a whole, since the load may have changed the types
        // they were built from.
        ResetEnv(ctx, StateObjects.EnvGeneratedDefaults);
        lua_pushboolean(L, 1);
        lua_pushnumber(L, bytes.Length + 1);
        return 2;
    }

    /// <summary>pb.clear() forgets every type (with hooks and defaults); pb.clear(type) forgets one.</summary>
    private static int Clear(IntPtr L)
    {
        // Tested before Enter, which may change what the stack holds at index 1.
        bool all = lua_isnoneornil(L, 1);
        var ctx = PbContext.Enter(L, 1);
        if (all)
        {
            ctx.State.Database.Clear();
            foreach (int slot in (ReadOnlySpan<int>)[StateObjects.EnvHooks, StateObjects.EnvEncodeHooks, StateObjects.EnvGeneratedDefaults, StateObjects.EnvUserDefaults])
                ResetEnv(ctx, slot);
            return 0;
        }
        var type = FindType(ctx, 1, "clear");
        if (type is null)
            return 0;
        ctx.State.Database.Remove(type.FullName);
        foreach (int slot in (ReadOnlySpan<int>)[StateObjects.EnvHooks, StateObjects.EnvEncodeHooks, StateObjects.EnvGeneratedDefaults, StateObjects.EnvUserDefaults])
        {
            // Hooks and defaults are keyed by type id, so setting that entry to nil in each table
            // removes them for this type only.
            ctx.PushEnv(slot);
            lua_pushnil(L);
            lua_rawseti(L, -2, type.Id);
            lua_pop(L, 1);
        }
        // Other types' generated defaults go too, not just the entry removed above.
        ResetEnv(ctx, StateObjects.EnvGeneratedDefaults);
        return 0;
    }

    /// <summary>Replaces env[slot] with a fresh table.</summary>
    private static void ResetEnv(in PbContext ctx, int slot)
    {
        lua_newtable(ctx.L);
        // Pops the new table. EnvIndex must not be relative to the top, because the push has just
        // moved it.
        lua_rawseti(ctx.L, ctx.EnvIndex, slot);
    }
}
