/*
 * Exercises AppFacade as the registry of managers, together with the Base accessors that read
 * through it, the Singleton lookup and the command that carries a message into Lua. Where managers
 * are added, a scene object named GameManager is made first, because that is where their
 * components are placed. Removal takes effect in the registry at once but on the component only
 * when a frame runs, so the tests step a frame before they expect a manager to be dead.
 */
using Vexal;

namespace Vantor.Tests.framework;

public sealed class FacadeTests : ShellTest
{
    private sealed class Probe : Base
    {
    }

    private sealed class Service : Singleton<Service>
    {
    }

    [Fact]
    public void Managers_are_added_once_and_removed_by_destroying_their_component()
    {
        var host = new Scenode("GameManager");
        var facade = AppFacade.Instance;

        var first = facade.AddManager<ZelmorPanelManager>(ManagerName.Panel);
        Assert.Same(first, facade.AddManager<ZelmorPanelManager>(ManagerName.Panel));
        Assert.Single(host.GetComponents<ZelmorPanelManager>());
        // The name is already taken, so this other object is ignored and the lookup below still
        // returns the first manager.
        facade.AddManager(ManagerName.Panel, new object());
        Assert.Same(first, facade.GetManager<ZelmorPanelManager>(ManagerName.Panel));
        // A lookup with the wrong type throws instead of returning null; null is the answer for a
        // name with no entry.
        Assert.Throws<InvalidCastException>(() => facade.GetManager<ZelmorGameManager>(ManagerName.Panel));

        facade.RemoveManager(ManagerName.Panel);
        Assert.Null(facade.GetManager<ZelmorPanelManager>(ManagerName.Panel));
        // The entry is gone but the component still lives, since its destruction waits for the
        // frame run below.
        Assert.True(first.IsAlive);
        RunFrames(1);
        Assert.False(first.IsAlive);
        // Removing a name that has no entry must do nothing.
        facade.RemoveManager(ManagerName.Panel);
    }

    [Fact]
    public void A_facade_first_read_while_no_engine_runs_is_not_the_next_engines_facade()
    {
        _ = new Scenode("GameManager");
        var managerOfThisEngine = AppFacade.Instance.AddManager<ZelmorPanelManager>(ManagerName.Panel);
        Engine.Dispose();
        // With no engine running, this read still yields a facade; the assertion below proves it
        // is not carried into the next engine.
        var readBetweenEngines = AppFacade.Instance;

        using var next = new Engine(new EngineOptions { ProductName = "Vantor", PersistentDataPath = Path.Combine(Root, "next") });
        _ = new Scenode("GameManager");

        Assert.NotSame(readBetweenEngines, AppFacade.Instance);
        var managerOfTheNextEngine = AppFacade.Instance.AddManager<ZelmorPanelManager>(ManagerName.Panel);
        Assert.NotSame(managerOfThisEngine, managerOfTheNextEngine);
        Assert.True(managerOfTheNextEngine.IsAlive);
    }

    [Fact]
    public void Base_accessors_ask_the_facade_again_once_their_manager_is_gone()
    {
        _ = new Scenode("GameManager");
        var probe = new Scenode("probe").AddComponent<Probe>();
        // Read before the manager exists, so the later non-null result shows that an early null is
        // not remembered.
        Assert.Null(probe.ZelmorResManager);
        var resources = AppFacade.Instance.AddManager<ZelmorResourceManager>(ManagerName.Resource);
        Assert.Same(resources, probe.ZelmorResManager);
        Assert.Same(AppFacade.Instance, probe.facade);

        AppFacade.Instance.RemoveManager(ManagerName.Resource);
        RunFrames(1);
        // The accessor returned the resource manager above, so null here shows it does not hold on
        // to a destroyed one.
        Assert.Null(probe.ZelmorResManager);
        Assert.Null(probe.ZelmorThreadManager);
    }

    [Fact]
    public void A_singleton_is_found_in_the_scene_or_created_on_GameManager()
    {
        Assert.Null(Scenode.Find("GameManager"));
        var made = Service.Instance!;
        Assert.Equal("GameManager", made.Scenode.Name);
        Assert.Same(made, Service.Instance);

        // Immediate destruction removes the host without a frame, so the next lookup has to search
        // the scene again.
        EngineObject.DestroyImmediate(made.Scenode);
        var placed = new Scenode("elsewhere").AddComponent<Service>();
        Assert.Same(placed, Service.Instance);
        // Finding the placed component must not create a GameManager object as a side effect.
        Assert.Null(Scenode.Find("GameManager"));
    }

    [Fact]
    public void DispatchMessage_forwards_key_and_buffer_to_Network_OnSocket()
    {
        _ = new Scenode("GameManager");
        // StartUp supplies both things used below: the Lua manager and the handler for
        // DISPATCH_MESSAGE.
        AppFacade.Instance.StartUp();
        var lua = AppFacade.Instance.GetManager<ZelmorLuaManager>(ManagerName.Lua)!.Lua!;
        lua.DoString("calls = 0; Network = { OnSocket = function(key, buffer) calls = calls + 1; gotKey, gotBuffer = key, buffer end }");
        var buffer = new List<byte> { 1, 2 };

        AppFacade.Instance.SendMessageCommand(NotiConst.DISPATCH_MESSAGE, new KeyValuePair<int, List<byte>>(7, buffer));
        // Neither null nor a string is a key and buffer pair, so Lua is not called and the counter
        // stays at 1.
        AppFacade.Instance.SendMessageCommand(NotiConst.DISPATCH_MESSAGE, null);
        AppFacade.Instance.SendMessageCommand(NotiConst.DISPATCH_MESSAGE, "not a pair");

        // Lua numbers come back as doubles, hence 1.0 and 7.0 for an integer count and key.
        Assert.Equal(1.0, lua.GetGlobal("calls"));
        Assert.Equal(7.0, lua.GetGlobal("gotKey"));
        Assert.Same(buffer, lua.GetGlobal("gotBuffer"));
        Assert.Contains(LogOf(LogType.Error), m => m.StartsWith("\"DispatchMessage\" needs a pair of message key"));
    }
}
