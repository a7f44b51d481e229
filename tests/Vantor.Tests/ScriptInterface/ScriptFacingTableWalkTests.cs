/*
 * Lets a Lua chunk built by ScriptFacingTable try the paths of the script-facing table and report
 * those that fail. The constructor first registers the managers and starts the Lua manager, so
 * that the paths have something to resolve to.
 */
using Vantor.Tests.luahost;
using Vantor.TestSupport;
using Vexal;
using Vexal.Lua;

namespace Vantor.Tests.ScriptInterface;

/// <summary>A hall script in the Lua manager's state reaches every class, member, accessor, getter and facility of the script-facing table.</summary>
public sealed class ScriptFacingTableWalkTests : LuaBehaviourTest
{
    public ScriptFacingTableWalkTests()
    {
        var facade = AppFacade.Instance;
        facade.AddManager<ZelmorGameManager>(ManagerName.Game);
        facade.AddManager<ZelmorPanelManager>(ManagerName.Panel);
        facade.AddManager<ZelmorResourceManager>(ManagerName.Resource);
        new Scenode("GameResManager").AddComponent<ZelmorGameResManager>();
        new Scenode("HeadManager").AddComponent<ZelmorHeadManager>();
        // An empty Main is written before InitStart, so the script is in place when the Lua
        // manager starts.
        WriteScript(HallFolder, "Main", "function Main() end");
        Manager.InitStart();
    }

    [Fact]
    public void Every_path_of_the_table_resolves_from_a_script()
    {
        var failures = Walk();
        Assert.True(failures.Count == 0, "These paths do not resolve:\n" + string.Join("\n", failures));
    }

    private List<string> Walk()
    {
        // The chunk's first result is an array of failure strings; an empty one means success, and
        // otherwise the test prints them together.
        var failures = (LuaTable)Lua.DoString(ScriptFacingTable.WalkChunk(), "=ScriptFacingTableWalk")[0]!;
        return [.. failures.ToArray().Select(f => (string)f!)];
    }
}
