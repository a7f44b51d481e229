/*
 * Checks the two things a room entry does: a click calls the hall's Lua controller with the room's
 * address, and SetItemCenter scrolls the surrounding list to the entry. The first test needs its
 * stub script written before InitStart, which loads it. The second builds a panel, grid and item
 * hierarchy without scripts.
 */
using System.Numerics;
using Vantor.Tests.luahost;
using Vexal;
using Vexal.UI;

namespace Vantor.Tests.ui;

public sealed class RoomItemTests : LuaManagerTest
{
    [Fact]
    public void A_click_enters_the_room_through_the_hall_controller_with_address_port_and_level()
    {
        WriteScript(HallFolder, "Main", """
            HallCtrl = {}
            function HallCtrl.EnterGameRoom(ip, port, level) entered = { type(ip), ip, type(port), port, level } end
            function Main() end
            """);
        Manager.InitStart();
        var item = new Scenode("Room1").AddComponent<RoomItem>();
        item.ip = "127.0.0.1";
        item.port = 8080;
        item.wServerLevel = 3;

        // The handler is reached by its name as a string, so renaming it would break this without
        // a compile error.
        item.Scenode.SendMessage("OnClick");

        Assert.Equal("string,127.0.0.1,number,8080,3", Manager.Lua!.DoString("return table.concat(entered, ',')")[0]);
        Assert.Contains("RoomItem.OnClick()", Log);
    }

    [Fact]
    public void Centring_springs_the_clipping_panel_along_its_scroll_direction_only()
    {
        var panel = new Scenode("List");
        panel.AddComponent<UIPanel>().clipping = UIClipping.SoftClip;
        panel.AddComponent<UIScrollView>().movement = UIScrollMovement.Horizontal;
        panel.Transform.LocalPosition = new Vector3(10, 20, 0);
        var grid = new Scenode("Grid");
        grid.Transform.SetParent(panel.Transform, worldPositionStays: false);
        var item = new Scenode("Room2").AddComponent<RoomItem>();
        item.Transform.SetParent(grid.Transform, worldPositionStays: false);
        item.Transform.LocalPosition = new Vector3(300, 40, 0);

        item.SetItemCenter();

        // The test never adds a SpringPanel; SetItemCenter has to provide it.
        var spring = panel.GetComponent<SpringPanel>()!;
        // X is the panel's 10 minus the item's 300. Y keeps 20 because the scroll is horizontal.
        Assert.Equal(new Vector3(-290, 20, 0), spring.target);
        Assert.Equal(6f, spring.strength);
    }
}
