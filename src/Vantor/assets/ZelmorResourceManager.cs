namespace Vantor;

/// <summary>Loads assets from descrambled bundles; registered at start-up as "ZelmorResourceManager". Its loading operations come with the resource stage.</summary>
public sealed class ZelmorResourceManager : Manager
{
    /// <summary>The script folder of game package <paramref name="resID"/>: DataPath + "Game_" + id + "/lua/lua" + pointer width.</summary>
    public string GetGameLuaPath(int resID) => ScriptFolders.GamePackage(resID);
}
