/*
 * Holds the string keys that StartUpCommand passes to AddManager and that lookups such as
 * GetManager in CheckAppUpdate must repeat exactly to find the manager.
 */
namespace Vantor;

/// <summary>The names under which the facade registers the managers.</summary>
public static class ManagerName
{
    public const string Lua = "ZelmorLuaScriptMgr";
    public const string Game = "ZelmorGameManager";
    public const string Sound = "ZelmorSoundManager";
    public const string Panel = "ZelmorPanelManager";
    public const string Resource = "ZelmorResourceManager";
    public const string Thread = "ZelmorThreadManager";
    public const string Language = "ZelmorLanguageManager";
}
