namespace Vexal.Lua.Protobuf.State;

/// <summary>One type database with its options: what pb.state hands out and installs.</summary>
internal sealed class PbState(PbDatabase database)
{
    private const int TypeCacheLimit = 256;

    private readonly Dictionary<nint, CachedName> _typeCache = [];

    public PbOptions Options;
    public PbDatabase Database { get; } = database;

    /// <summary>Names with an id below this are already in the state's Lua name table.</summary>
    public int PublishedNames { get; set; } = 1;

    /// <summary>Finds a type by the name a script gives: ".pkg.Msg", "pkg.Msg", "Msg" or ".Msg".</summary>
    public PbType? FindType(string name) => Database.Find(name.StartsWith('.') ? name : "." + name);

    /// <summary>
    /// Finds a type by the bytes of a Lua string. Scripts pass the same interned string again and again,
    /// so the lookup is cached by its address and confirmed by its content.
    /// </summary>
    public unsafe PbType? FindType(byte* name, int length)
    {
        var span = new ReadOnlySpan<byte>(name, length);
        if (_typeCache.TryGetValue((nint)name, out var cached) && cached.Generation == Database.Generation && span.SequenceEqual(cached.Bytes))
            return cached.Type;
        var type = FindType(System.Text.Encoding.UTF8.GetString(span));
        if (_typeCache.Count >= TypeCacheLimit)
            _typeCache.Clear();
        _typeCache[(nint)name] = new CachedName(span.ToArray(), type, Database.Generation);
        return type;
    }

    private readonly record struct CachedName(byte[] Bytes, PbType? Type, int Generation);
}
