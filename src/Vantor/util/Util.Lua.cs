using Vexal;

namespace Vantor;

public static partial class Util
{
    /// <summary>
    /// Calls the Lua function <paramref name="func"/> of the module <paramref name="module"/> with the
    /// arguments in order; its results, or null when it returns nothing, does not exist, or there is
    /// no Lua manager or it is closed (nothing is called then, and nothing is logged).
    /// </summary>
    public static object?[]? CallMethod(string module, string func, params object?[] args)
    {
        var lua = AppFacade.Instance.GetManager<ZelmorLuaManager>(ManagerName.Lua);
        if (lua == null || lua.Lua is null)
            return null;
        return lua.CallFunction(module + "." + func, args);
    }

    /// <summary>Collects the managed heap, releases unreferenced assets, then collects the Lua heap (when the Lua manager has a state).</summary>
    public static void ClearMemory()
    {
        GC.Collect();
        Resources.UnloadUnusedAssets();
        var lua = AppFacade.Instance.GetManager<ZelmorLuaManager>(ManagerName.Lua);
        if (lua != null && lua.Lua is not null)
            lua.LuaGC();
    }

    /// <summary>Whether the start-up may go on; true in every build.</summary>
    public static bool CheckEnvironment() => true;
}
