/*
 * Checks which Lua table receives each life event of a LuaBehaviour. Awake goes to the global
 * table that has the object's name, even when OnInit follows directly. After OnInit the later
 * events go to the bound table, while an unbound component sends only Start and OnDestroy to the
 * global one. The scripts must define their tables before the component is added, and frames must
 * run before Start, the per-frame events or a destroy show up.
 */
using Vexal;

namespace Vantor.Tests.luahost;

public sealed class LuaBehaviourLifeEventTests : LuaBehaviourTest
{
    [Fact]
    public void A_panel_tells_its_global_table_of_Awake_and_its_bound_table_of_everything_after()
    {
        // The global ShopPanel has Start and Update as well, so an event sent to the wrong table
        // would add a "global" line. Comparing self with panel shows that bound functions get
        // their table as first argument, while the global Awake gets just the object.
        Run("""
            seen = {}
            local function note(text) seen[#seen + 1] = text end
            ShopPanel = {
              Awake = function(go) note("global Awake " .. go.Name) end,
              Start = function() note("global Start") end,
              Update = function() note("global Update") end,
            }
            panel = { ticks = {} }
            function panel:Start(component) note("Start " .. tostring(self == panel) .. " " .. component.Scenode.Name) end
            function panel:Update() self.ticks.update = (self.ticks.update or 0) + 1 end
            function panel:LateUpdate() self.ticks.late = (self.ticks.late or 0) + 1 end
            function panel:FixedUpdate() self.ticks.fixed = (self.ticks.fixed or 0) + 1 end
            function panel:OnDestroy(go) note("OnDestroy " .. tostring(self == panel) .. " " .. go.Name) end
            """);
        var binding = new Scenode("ShopPanel").AddComponent<LuaBehaviour>();
        binding.OnInit(Table("panel"));

        RunFrames(6);
        var ticks = (Vexal.Lua.LuaTable)Table("panel")["ticks"]!;
        Assert.Equal(6.0, ticks["update"]);
        Assert.Equal(6.0, ticks["late"]);
        // FixedUpdate follows the physics step and not the frame count, so six frames give a lower
        // bound, not an exact number.
        Assert.True((double)ticks["fixed"]! >= 4);
        EngineObject.Destroy(binding.Scenode);
        RunFrames(1);

        Assert.Equal(["global Awake ShopPanel", "Start true ShopPanel", "OnDestroy true ShopPanel"], Table("seen").ToArray());
    }

    [Fact]
    public void An_unbound_component_sends_its_start_and_destroy_to_the_global_table_and_never_a_per_frame_event()
    {
        // These functions are declared with a dot and take the component or object first, without
        // a self. The per-frame ones exist on purpose: silence in seen then means they were not
        // called, not that they were missing.
        Run("""
            seen = {}
            LonePanel = {}
            function LonePanel.Start(component) seen[#seen + 1] = "Start " .. component.Scenode.Name end
            function LonePanel.Update() seen[#seen + 1] = "Update" end
            function LonePanel.LateUpdate() seen[#seen + 1] = "LateUpdate" end
            function LonePanel.FixedUpdate() seen[#seen + 1] = "FixedUpdate" end
            function LonePanel.OnDestroy(go) seen[#seen + 1] = "OnDestroy " .. go.Name end
            """);
        var node = new Scenode("LonePanel");
        node.AddComponent<LuaBehaviour>();
        RunFrames(5);
        EngineObject.Destroy(node);
        RunFrames(1);

        Assert.Equal(["Start LonePanel", "OnDestroy LonePanel"], Table("seen").ToArray());
        Assert.Contains(Log, m => m == "Lua function LonePanel.Awake not exists");
    }

    [Fact]
    public void Bound_tables_find_inherited_event_functions_and_tables_without_them_are_skipped()
    {
        // Update is found only through the metatable of derived, so a raw lookup would miss it.
        // Self is still derived, so the count is stored there and not in Base.
        Run("""
            Base = { Update = function(self) self.count = (self.count or 0) + 1 end }
            Base.__index = Base
            derived = setmetatable({}, Base)
            empty = {}
            """);
        new Scenode("Derived").AddComponent<LuaBehaviour>().OnInit(Table("derived"));
        new Scenode("Empty").AddComponent<LuaBehaviour>().OnInit(Table("empty"));
        // No global table Derived or Empty exists, so a missing Awake may already be logged;
        // clearing leaves only what the frames log.
        ClearLog();

        RunFrames(3);

        Assert.Equal(3.0, Table("derived")["count"]);
        Assert.DoesNotContain(LogOf(LogType.Error), m => m.Contains("Empty"));
    }

    [Fact]
    public void A_script_adds_the_binding_itself_and_binds_its_table_before_the_first_frame()
    {
        // The script adds the component by its type name and calls OnInit in the same statement,
        // so chip is bound before the first frame sends Start.
        Run("""
            seen = {}
            Chip = { Awake = function(go) seen[#seen + 1] = "global Awake " .. go.Name end }
            chip = { Start = function(self, component) seen[#seen + 1] = "Start " .. component.Scenode.Name end }
            local node = Vexal.Scenode("Chip")
            node:AddComponent("LuaBehaviour"):OnInit(chip)
            """);
        RunFrames(1);
        Assert.Equal(["global Awake Chip", "Start Chip"], Table("seen").ToArray());
    }
}
