using System.Text;

namespace Vexal.Lua;

public sealed partial class LuaState
{
    private const int RecentFunctionSlots = 32;

    private readonly Dictionary<string, LuaFunction?> _functionCache = new(StringComparer.Ordinal);
    private readonly (string? Path, LuaFunction? Function)[] _recentFunctions = new (string?, LuaFunction?)[RecentFunctionSlots];

    /// <summary>Runs source text as a chunk and returns its results.</summary>
    public object?[] DoString(string source, string chunkName = "chunk") =>
        DoChunk(Encoding.UTF8.GetBytes(source), chunkName);

    /// <summary>Runs a chunk (source or bytecode) under the traceback handler and returns its results.</summary>
    public object?[] DoChunk(ReadOnlySpan<byte> chunk, string chunkName)
    {
        using var function = LoadChunk(chunk, chunkName);
        return function.Call();
    }

    /// <summary>Compiles a chunk without running it.</summary>
    public LuaFunction LoadChunk(ReadOnlySpan<byte> chunk, string chunkName)
    {
        using var scope = Enter(out var L);
        Load(L, chunk, chunkName);
        return new LuaFunction(this, luaL_ref(L, LUA_REGISTRYINDEX));
    }

    /// <summary>
    /// Runs the script <paramref name="name"/> found by the loader, as a chunk named "@" + name;
    /// fails with "cannot open {name}: No such file or directory" and the tried paths when it is not found.
    /// </summary>
    public object?[] DoFile(string name)
    {
        var chunk = Loader.ReadChunk(name, out var notFound)
            ?? throw new FileNotFoundException($"cannot open {name}: No such file or directory{notFound}", name);
        return DoChunk(chunk, "@" + name);
    }

    /// <summary>
    /// The function at a dotted global path ("Network.DataHandler"), looked up as Lua indexing does
    /// (metamethods included) and cached per name. Logs
    /// "Lua function {0} not exists" and returns null when there is no function there.
    /// </summary>
    public LuaFunction? GetFunction(string path)
    {
        EnsureOpen();
        // Callers mostly pass the same string objects (literals, fields) again and again: a slot
        // matched by reference answers those without hashing the text.
        ref var recent = ref _recentFunctions[(path.Length * 31 + (path.Length > 0 ? path[^1] : 0)) & (RecentFunctionSlots - 1)];
        if (ReferenceEquals(recent.Path, path) && recent.Function is { IsReleased: false } hit)
            return hit;
        if (!_functionCache.TryGetValue(path, out var function) || function is null || function.IsReleased)
        {
            function = LookUpFunction(path);
            if (function is null)
            {
                Debug.LogError(string.Format("Lua function {0} not exists", path));
                return null;
            }
            _functionCache[path] = function;
        }
        recent = (path, function);
        return function;
    }

    /// <summary>
    /// Walks a dotted global path the way Lua indexing does (through __index metamethods, so inherited
    /// fields of class-style tables are found), under lua_pcall: a value that has neither a table nor a
    /// metatable ends the walk with nothing, an __index that fails raises.
    /// </summary>
    private const string LookupSource = """
        local type, find, sub, getmetatable = type, string.find, string.sub, debug.getmetatable
        local globals = _G
        return function(path)
          local value, start = globals, 1
          while true do
            if type(value) ~= "table" and getmetatable(value) == nil then return nil end
            local dot = find(path, ".", start, true)
            value = value[sub(path, start, dot and dot - 1)]
            if dot == nil then
              if type(value) == "function" then return value end
              return nil
            end
            start = dot + 1
          end
        end
        """;

    /// <summary>The function at a dotted global path, looked up as Lua indexing does; null when there is none.</summary>
    /// <exception cref="LuaException">An __index metamethod on the way failed.</exception>
    private LuaFunction? LookUpFunction(string path)
    {
        using var scope = Enter(out var L);
        int handler = PlaceHandler(L, scope.Top);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _lookupRef);
        LuaText.Push(L, path);
        ProtectedCall(L, handler, 1, 1);
        if (lua_type(L, -1) != LuaType.Function)
            return null;
        return new LuaFunction(this, luaL_ref(L, LUA_REGISTRYINDEX));
    }

    /// <summary>Calls the function at a dotted global path; null (after the log line) when it is missing or returns nothing.</summary>
    public object?[]? CallFunction(string path, params object?[] args)
    {
        var results = GetFunction(path)?.Call(args);
        return results is { Length: > 0 } ? results : null;
    }

    public object?[]? CallFunction<T1>(string path, T1 a1) => NullWhenEmpty(GetFunction(path)?.Call(a1));

    public object?[]? CallFunction<T1, T2>(string path, T1 a1, T2 a2) => NullWhenEmpty(GetFunction(path)?.Call(a1, a2));

    public object?[]? CallFunction<T1, T2, T3>(string path, T1 a1, T2 a2, T3 a3) => NullWhenEmpty(GetFunction(path)?.Call(a1, a2, a3));

    private static object?[]? NullWhenEmpty(object?[]? results) => results is { Length: > 0 } ? results : null;

    /// <summary>Forgets cached functions (call after scripts replace them).</summary>
    public void ClearFunctionCache()
    {
        foreach (var function in _functionCache.Values)
            function?.Dispose();
        _functionCache.Clear();
        Array.Clear(_recentFunctions);
    }

    /// <summary>The value at a dotted global path, read raw; null when any step is missing.</summary>
    public object? GetGlobal(string path)
    {
        using var scope = Enter(out var L);
        if (!PushPath(L, path))
            return null;
        return Values.ToObject(L, -1);
    }

    /// <summary>Sets the value at a dotted global path (raw writes), creating the tables on the way.</summary>
    /// <exception cref="ArgumentException">A step of the path holds something other than a table.</exception>
    public void SetGlobal(string path, object? value)
    {
        using var scope = Enter(out var L);
        int dot = PushParentTable(L, path, $"set \"{path}\"");
        LuaText.Push(L, path[(dot + 1)..]);
        Values.Push(L, value);
        lua_rawset(L, -3);
    }

    /// <summary>Pushes the table that holds the last name of <paramref name="path"/> (the globals for a plain name); returns the last dot's index.</summary>
    private int PushParentTable(IntPtr L, string path, string purpose)
    {
        int dot = path.LastIndexOf('.');
        if (dot < 0)
            lua_pushvalue(L, LUA_GLOBALSINDEX);
        else
            PushTablePath(L, path[..dot], purpose);
        return dot;
    }

    /// <summary>Pushes the value at a dotted path below the globals (raw reads); false, with nothing pushed, when a step is missing.</summary>
    internal bool PushPath(IntPtr L, string path)
    {
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        int start = 0;
        while (true)
        {
            int dot = path.IndexOf('.', start);
            LuaText.Push(L, dot < 0 ? path[start..] : path[start..dot]);
            lua_rawget(L, -2);
            lua_remove(L, -2);
            if (dot < 0)
                return true;
            if (lua_type(L, -1) != LuaType.Table)
            {
                lua_pop(L, 1);
                return false;
            }
            start = dot + 1;
        }
    }

    /// <summary>
    /// Pushes the table at a dotted path below the globals (raw reads and writes), creating missing
    /// tables on the way. A step that holds anything else is refused before anything is written.
    /// </summary>
    /// <exception cref="ArgumentException">"Cannot {purpose}: "{step}" holds a {type}, not a table."</exception>
    internal void PushTablePath(IntPtr L, string path, string purpose)
    {
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        int start = 0;
        while (true)
        {
            int dot = path.IndexOf('.', start);
            var part = dot < 0 ? path[start..] : path[start..dot];
            LuaText.Push(L, part);
            lua_rawget(L, -2);
            LuaType type = lua_type(L, -1);
            if (type <= LuaType.Nil)
            {
                lua_pop(L, 1);
                lua_newtable(L);
                LuaText.Push(L, part);
                lua_pushvalue(L, -2);
                lua_rawset(L, -4);
            }
            else if (type != LuaType.Table)
            {
                lua_pop(L, 2);
                var step = dot < 0 ? path : path[..dot];
                throw new ArgumentException($"Cannot {purpose}: \"{step}\" holds a {LuaNative.TypeName(type)}, not a table. Rename the global or give a path through tables.", nameof(path));
            }
            lua_remove(L, -2);
            if (dot < 0)
                return;
            start = dot + 1;
        }
    }

    public LuaTable NewTable()
    {
        using var scope = Enter(out var L);
        lua_newtable(L);
        return new LuaTable(this, luaL_ref(L, LUA_REGISTRYINDEX));
    }

    /// <summary>Exposes a managed function as a global (dotted paths create tables). Errors it throws become Lua errors.</summary>
    /// <exception cref="ArgumentException">A step of the path holds something other than a table.</exception>
    internal void RegisterFunction(string path, LuaCFunction function)
    {
        using var scope = Enter(out var L);
        int dot = PushParentTable(L, path, $"register \"{path}\"");
        int id = Binder.RegisterCallback(function);
        LuaText.Push(L, path[(dot + 1)..]);
        LuaCallback.PushRegistered(L, id);
        lua_rawset(L, -3);
    }

    /// <summary>A Lua function handle over a managed function (errors it throws become Lua errors).</summary>
    internal LuaFunction CreateFunction(LuaCFunction function)
    {
        using var scope = Enter(out var L);
        LuaCallback.PushRegistered(L, Binder.RegisterCallback(function));
        return new LuaFunction(this, luaL_ref(L, LUA_REGISTRYINDEX));
    }

    /// <summary>A full garbage collection.</summary>
    public void Collect()
    {
        using var scope = Enter(out var L);
        _ = lua_gc(L, LUA_GCCOLLECT, 0);
    }

    /// <summary>Memory in use by Lua, in kilobytes (what collectgarbage("count") returns).</summary>
    public double MemoryKilobytes
    {
        get
        {
            using var scope = Enter(out var L);
            return lua_gc(L, LUA_GCCOUNT, 0) + lua_gc(L, LUA_GCCOUNTB, 0) / 1024.0;
        }
    }

    internal bool RawEqual(LuaRef a, LuaRef b)
    {
        using var scope = Enter(out var L);
        a.Push(L);
        b.Push(L);
        return lua_rawequal(L, -1, -2) != 0;
    }

    /// <summary>How many values the registry holds (pinned handles and the binding's own entries).</summary>
    internal int RegistryCount()
    {
        using var scope = Enter(out var L);
        int count = 0;
        lua_pushnil(L);
        while (lua_next(L, LUA_REGISTRYINDEX) != 0)
        {
            if (lua_type(L, -2) != LuaType.Number || lua_type(L, -1) != LuaType.Number)
                count++; // numbers under number keys are the free list of references, not values
            lua_pop(L, 1);
        }
        return count;
    }
}
