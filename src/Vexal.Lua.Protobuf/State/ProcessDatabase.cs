namespace Vexal.Lua.Protobuf.State;

/// <summary>The type database shared by every Lua state of the process that asks for it (pb.unsafe.use "global").</summary>
internal static class ProcessDatabase
{
    private static readonly Lock s_lock = new();
    private static PbDatabase? s_database;

    public static bool Exists => GetOrNull() is not null;

    public static PbDatabase? GetOrNull() => Volatile.Read(ref s_database);

    /// <summary>The shared database, made empty on first use; <paramref name="existed"/> tells whether it was there before.</summary>
    public static PbDatabase GetOrCreate(out bool existed)
    {
        lock (s_lock)
        {
            existed = s_database is not null;
            return s_database ??= new PbDatabase();
        }
    }
}
