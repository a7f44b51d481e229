using Vexal;

namespace Vantor;

/// <summary>The Lua-side folder settings.</summary>
public static class LuaConst
{
    public const string osDir = "Android";

    /// <summary>Whether the LuaSocket core is opened into the Lua state.</summary>
    public static bool openLuaSocket = true;

    public static string luaResDir => Application.PersistentDataPath + "/" + osDir + "/Lua";
}
