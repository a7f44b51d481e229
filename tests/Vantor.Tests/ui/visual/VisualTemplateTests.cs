/*
 * Checks that components written in an object template come back with their configured values and
 * references. The test writes a JSON template into the resources folder, loads it by name,
 * instantiates it and inspects the copy. The template leaves some fields out on purpose, so the
 * test also pins the defaults that then apply.
 */
using Vexal;
using Vexal.UI;

namespace Vantor.Tests.ui.visual;

public sealed class VisualTemplateTests : ShellTest
{
    [Fact]
    public void An_object_template_carries_the_components_by_name_with_their_configured_values()
    {
        var path = Path.Combine(ResourcesDir, "Effects.frabel");
        Directory.CreateDirectory(ResourcesDir);
        File.WriteAllText(path, """
            { "name": "Effects", "components": [
                { "type": "ShakeCamera", "cam": { "$ref": "Cam", "component": "Camera" } },
                { "type": "ParticleRenderQueueManager", "particleEffects": [ { "particleObject": { "$ref": "Cam" }, "renderQueue": 3200 }, { } ] },
                { "type": "ShowFPS", "f_UpdateInterval": 1 } ],
              "children": [
                { "name": "Cam", "components": [ { "type": "Camera" }, { "type": "AutoAdjustResFor2DUI", "resWidth": 1280 } ] },
                { "name": "Tab", "components": [ { "type": "UIToggle" }, { "type": "UIPage", "PageIndex": 3, "MyToggle": { "$ref": "Tab", "component": "UIToggle" } } ] },
                { "name": "Room", "components": [ { "type": "RoomItem", "ip": "10.0.0.2", "port": 9001, "wServerLevel": 2 } ] } ] }
            """);

        var effects = Scenode.Instantiate(Resources.Load<Scenode>("Effects")!);

        // A "$ref" names a node and "component" picks a component on it. The reference must lead
        // to the camera inside the instantiated tree, hence the check for the same object.
        Assert.Same(effects.Transform.Find("Cam")!.Scenode.GetComponent<Camera>(), effects.GetComponent<ShakeCamera>()!.cam);
        var entries = effects.GetComponent<ParticleRenderQueueManager>()!.particleEffects;
        // The second entry is empty in the template, so its 3100 is the default queue.
        Assert.Equal([3200, 3100], entries.Select(e => e.renderQueue));
        Assert.Equal(1f, effects.GetComponent<ShowFPS>()!.f_UpdateInterval);
        var cam = effects.Transform.Find("Cam")!.Scenode.GetComponent<AutoAdjustResFor2DUI>()!;
        // Only resWidth is in the template; the height of 750 comes from the component itself.
        Assert.Equal((1280, 750), (cam.resWidth, cam.resHieght));
        var tab = effects.Transform.Find("Tab")!.Scenode;
        // The reference points back to the node that holds the page, so a node can refer to
        // itself.
        Assert.Same(tab.GetComponent<UIToggle>(), tab.GetComponent<UIPage>()!.MyToggle);
        Assert.Equal(3, tab.GetComponent<UIPage>()!.PageIndex);
        var room = effects.Transform.Find("Room")!.Scenode.GetComponent<RoomItem>()!;
        Assert.Equal(("10.0.0.2", 9001, 2), (room.ip, room.port, room.wServerLevel));
    }
}
