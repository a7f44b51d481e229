/*
 * Plays a small panel through from script start to destruction: the Lua manager runs Main, which
 * binds ShopCtrl to a new node, and a click and a destroy follow. Each handler appends to the Lua
 * table "log", so one comparison checks both calls and order.
 */
using Vexal;

namespace Vantor.Tests.luahost;

/// <summary>A small hall: its scripts, started by the Lua manager, build a panel, bind it and handle its button.</summary>
public sealed class HallScriptBindingTests : LuaBehaviourTest
{
    [Fact]
    public void A_hall_panel_built_from_the_scripts_gets_its_events_and_its_button_clicks()
    {
        // "log" and the required module come first, since Main passes ShopCtrl to OnInit and the
        // handlers write to "log".
        WriteScript(HallFolder, "Main", """
            log = {}
            require "Logic.ShopPanel"
            function Main()
              Vexal.Scenode("ShopPanel"):AddComponent("LuaBehaviour"):OnInit(ShopCtrl)
            end
            """);
        // Written scrambled while Main is plain, so both forms must load.
        WriteScript(HallFolder, "Logic/ShopPanel", """
            ShopPanel = { Awake = function(go) log[#log + 1] = "Awake " .. go.Name end }
            ShopCtrl = { name = "shop" }
            function ShopCtrl:Start(behaviour)
              log[#log + 1] = "Start " .. self.name
              behaviour:AddClick(Vexal.Scenode("BuyButton"), self.OnBuy, self, true)
            end
            function ShopCtrl:OnBuy(go) log[#log + 1] = self.name .. " bought with " .. go.Name end
            function ShopCtrl:OnDestroy(go) log[#log + 1] = "OnDestroy " .. go.Name end
            """, scrambled: true);

        Manager.InitStart();
        // BuyButton is created in Start, so frames must run before it can be found.
        RunFrames(2);
        Scenode.Find("BuyButton")!.SendMessage("OnClick");
        EngineObject.Destroy(Scenode.Find("ShopPanel"));
        RunFrames(1);

        Assert.Equal(["Awake ShopPanel", "Start shop", "shop bought with BuyButton", "OnDestroy ShopPanel"], Table("log").ToArray());
    }
}
