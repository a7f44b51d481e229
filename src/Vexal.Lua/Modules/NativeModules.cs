namespace Vexal.Lua;

/// <summary>
/// Opens the Lua C modules that Debian ships (lua-cjson, lua-lpeg, lua-socket) into a state and puts
/// them in package.loaded under their module names, so <c>require</c> returns them. "bit" is LuaJIT's
/// own and is always there. A module whose file is missing fails with the Debian package to install.
/// </summary>
public static unsafe class NativeModules
{
    public const string ModuleFolder = "/usr/lib/x86_64-linux-gnu/lua/5.1";

    /// <summary>Module name, file below <see cref="ModuleFolder"/>, opener symbol, Debian package.</summary>
    public static readonly IReadOnlyList<(string Module, string File, string Opener, string Package)> Known =
    [
        ("lpeg", "lpeg.so", "luaopen_lpeg", "lua-lpeg"),
        ("socket.core", "socket/core.so", "luaopen_socket_core", "lua-socket"),
        ("mime.core", "mime/core.so", "luaopen_mime_core", "lua-socket"),
        ("cjson", "cjson.so", "luaopen_cjson", "lua-cjson"),
        ("cjson.safe", "cjson.so", "luaopen_cjson_safe", "lua-cjson"),
    ];

    /// <summary>Opens every known module; fails once, naming every missing Debian package.</summary>
    public static void OpenAll(LuaState state)
    {
        var missing = Known.Where(m => !File.Exists(Path.Combine(ModuleFolder, m.File))).Select(m => m.Package).Distinct().ToList();
        if (missing.Count > 0)
            throw new DllNotFoundException($"Lua modules are missing: install the Debian package(s) {string.Join(", ", missing)} (apt-get install {string.Join(" ", missing)}).");
        foreach (var module in Known)
            Open(state, module.Module);
    }

    /// <summary>Opens one known module by name ("cjson", "cjson.safe", "lpeg", "socket.core", "mime.core").</summary>
    public static void Open(LuaState state, string module)
    {
        var (_, file, opener, package) = Known.FirstOrDefault(m => m.Module == module);
        if (file is null)
            throw new ArgumentException($"No native module is known as '{module}'; known: {string.Join(", ", Known.Select(m => m.Module))}.", nameof(module));
        var path = Path.Combine(ModuleFolder, file);
        var handle = File.Exists(path) ? LuaLibrary.OpenModule(path, out var error) : IntPtr.Zero;
        if (handle == IntPtr.Zero)
            throw new DllNotFoundException($"The Lua module {module} ({path}) cannot be loaded; install the Debian package {package} (apt-get install {package}).");
        var symbol = LuaLibrary.Symbol(handle, opener);
        if (symbol == IntPtr.Zero)
            throw new EntryPointNotFoundException($"{path} has no {opener}; reinstall the Debian package {package}.");
        OpenWith(state, module, symbol);
    }

    /// <summary>Calls a lua_CFunction opener (native, or a managed one behind the wrapper) and stores its module in package.loaded.</summary>
    public static void OpenWith(LuaState state, string module, IntPtr opener)
    {
        using var scope = state.Enter(out var L);
        state.PushTraceback(L);
        lua_pushcclosure(L, opener, 0);
        LuaText.Push(L, module);
        state.ProtectedCall(L, scope.Top + 1, 1, 1);
        StoreLoaded(L, module);
    }

    /// <summary>Registers a preload opener, so that the first <c>require(module)</c> opens it.</summary>
    public static void Preload(LuaState state, string module, delegate* unmanaged[Cdecl]<IntPtr, int> opener)
    {
        using var scope = state.Enter(out var L);
        state.PushTablePath(L, "package.preload", $"preload the module {module}");
        LuaText.Push(L, module);
        LuaCallback.PushWrapped(L, opener);
        lua_rawset(L, -3);
    }

    private static void StoreLoaded(IntPtr L, string module)
    {
        // package.loaded is the registry's _LOADED table.
        GetRegistryField(L, "_LOADED");
        LuaText.Push(L, module);
        lua_pushvalue(L, -3);
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }
}
