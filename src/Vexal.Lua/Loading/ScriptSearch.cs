namespace Vexal.Lua.Loading;

/// <summary>
/// Hooks the process's script loader into a state: the library's own package path entries move to the
/// end of the loader's search list (after the folders added to it), the package path is emptied, and a
/// searcher placed right after the preload searcher makes <c>require</c> read every Lua module through
/// the loader.
/// </summary>
internal static class ScriptSearch
{
    private const string InstallSource = """
        local searcher = ...
        local path = package.path
        package.path = ""
        table.insert(package.loaders, 2, searcher)
        return path
        """;

    public static void Install(LuaState state, IntPtr L)
    {
        var loader = state.Loader;
        LuaState.Load(L, System.Text.Encoding.UTF8.GetBytes(InstallSource), "=[loader]");
        LuaCallback.PushRegistered(L, state.Binder.RegisterCallback(l => Search(state, l)));
        if (lua_pcall(L, 1, 1, 0) != LuaStatus.Ok)
            throw new InvalidOperationException("Installing the script searcher failed: " + LuaNative.ToString(L, -1));
        var packagePath = LuaNative.ToString(L, -1) ?? "";
        lua_pop(L, 1);
        foreach (var entry in packagePath.Split(';', StringSplitOptions.RemoveEmptyEntries))
            loader.AddLibraryPattern(entry);
        if (loader.IsPlain)
            loader.AddSearchFolder(Path.Combine(AppContext.BaseDirectory, "lua"));
    }

    private static int Search(LuaState state, IntPtr L)
    {
        var module = LuaNative.ToString(L, 1) ?? throw new ArgumentException("require needs a module name");
        var name = module.Replace('.', '/');
        var chunk = state.Loader.ReadChunk(name, out var notFound);
        if (chunk is null)
        {
            LuaText.Push(L, notFound);
            return 1;
        }
        LuaState.Load(L, chunk, "@" + name);
        return 1;
    }
}
