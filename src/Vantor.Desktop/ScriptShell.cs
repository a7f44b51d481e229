using Vexal;
using Vexal.Lua;

namespace Vantor.Desktop;

/// <summary>
/// The shell as <c>vantor --lua</c> runs it: "GameManager" with the facade's managers, the platform
/// settings, the game-resource and head managers and a loading manager without a screen, so that
/// every <c>Vantor.LuaHelper</c> getter answers. It finds no server and updates nothing; the script runs in
/// the Lua manager's state, with the classes and native modules the hall gets.
/// </summary>
internal static class ScriptShell
{
    public static int Run(string script, string[] args, string interpreter)
    {
        ComponentRegistry.RegisterAssembly(typeof(Main).Assembly);
        _ = new Scenode(Facade.GameManagerObjectName);
        AppFacade.Instance.StartUp();
        AppConst.initPlatform();
        new Scenode("GameResManager").AddComponent<ZelmorGameResManager>();
        new Scenode("HeadManager").AddComponent<ZelmorHeadManager>();
        AddQuietLoadingManager();
        var manager = LuaHelper.GetZelmorLuaManager();
        if (manager?.Lua is not { } lua || manager.Waits is not { } waits)
        {
            Console.Error.WriteLine("vantor: the Lua manager has no Lua state, so the script cannot run; the log above says why.");
            return 1;
        }
        return ScriptRunner.Run(lua, waits, script, args, Console.Out, Console.Error, interpreter);
    }

    /// <summary>A loading manager with the one widget it needs, its server discovery stopped before the first frame.</summary>
    private static void AddQuietLoadingManager()
    {
        var host = new Scenode("LoadingManager");
        host.SetActive(false);
        var tips = new Scenode("SystemTipsUI");
        tips.Transform.SetParent(host.Transform, worldPositionStays: false);
        tips.AddComponent<TweenPosition>();
        var loading = host.AddComponent<ZelmorLoadingManager>();
        loading.SystemTipsUI = tips;
        host.SetActive(true);
        loading.StopAllTasks();
    }
}
