namespace Vantor;

/// <summary>The script folders below <see cref="Util.DataPath"/>; "lua" + 64 or 32 follows the process's pointer width.</summary>
internal static class ScriptFolders
{
    private const string ExtraRoot = "/Lua/";

    /// <summary>The hall's scripts: DataPath + "lua/lua" + width.</summary>
    public static string Hall => Util.DataPath + "lua/lua" + AppConst.PlatformIntPtrSize;

    /// <summary>A game package's scripts: DataPath + "Game_" + id + "/lua/lua" + width.</summary>
    public static string GamePackage(int resourceId) => Util.DataPath + "Game_" + resourceId + "/lua/lua" + AppConst.PlatformIntPtrSize;

    /// <summary>One game type's scripts inside its package.</summary>
    public static string GameType(int resourceId, int gameId) => GamePackage(resourceId) + "/Type" + gameId;

    /// <summary>DataPath + "/Lua/" + <paramref name="relative"/>, which must stay inside that folder.</summary>
    /// <exception cref="ArgumentException">The path climbs out of the folder with "..".</exception>
    public static string Extra(string relative)
    {
        var folder = Util.DataPath + ExtraRoot + relative;
        var root = Path.GetFullPath(Util.DataPath + ExtraRoot);
        var full = Path.GetFullPath(folder.Replace('\\', '/'));
        if (!(full + "/").StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException($"The script folder \"{relative}\" leads out of {root}; give a folder below it, without \"..\".", nameof(relative));
        return folder;
    }
}
