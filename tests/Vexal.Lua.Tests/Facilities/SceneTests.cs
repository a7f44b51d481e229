/*
 * Builds small object trees from Lua, looks up components in several ways, and checks layer,
 * angle, colour and rectangle arithmetic. Scripts gather their answers in a table or return them
 * as a list, and C# compares these with engine values or numbers worked out by hand. The first
 * test also follows one object through destruction, from the live reference in C# to the nil and
 * the errors that Lua then sees.
 */
namespace Vexal.Lua.Tests.Facilities;

/// <summary>Scene objects, components by class table and by name, instancing and destruction, layers and maths from a script.</summary>
public sealed class SceneTests : ScriptFixture
{
    [Fact]
    public void Components_are_found_by_class_table_and_by_registered_name()
    {
        // The script's lookups by the string UILabel need this registration to have happened
        // first.
        ComponentRegistry.Register(typeof(Vexal.UI.UILabel));
        // The label sits on child, not on root, so the searches from root must go down the tree,
        // and the copy must bring its child along. All the answers are stored before Destroy is
        // called. The two pcall lines keep their error messages in the table instead of ending the
        // script.
        Lua.DoString("""
            root = Vexal.Scenode("root")
            local child = Vexal.Scenode("child")
            child.Transform:SetParent(root.Transform)
            local label = child:AddComponent(Vexal.UI.UILabel)
            label.Text = "hi"
            local copy = Vexal.Scenode.Instantiate(root)
            result = {
              byType = child:GetComponent(Vexal.UI.UILabel).Text,
              byName = child:GetComponent("UILabel").Text,
              missing = child:GetComponent(Vexal.Camera) == nil,
              registered = Vexal.ComponentRegistry.Find("UILabel") ~= nil,
              copied = copy.Transform:GetChild(0).Scenode:GetComponent(Vexal.UI.UILabel).Text,
              count = #child:GetComponents(Vexal.Component),
              scene = root.Scene.Name,
              inChildren = root:GetComponentInChildren(Vexal.UI.UILabel).Text,
              allInChildren = #root:GetComponentsInChildren(Vexal.UI.UILabel, true),
              inParent = child:GetComponentInParent(Vexal.Transform) == child.Transform,
              noneInChildren = root:GetComponentInChildren(Vexal.Camera) == nil,
            }
            local ok, err = pcall(function() return root:GetComponentInChildren("UILabel") end)
            result.notAType = err
            ok, err = pcall(function() return root:GetComponentInChildren(System.Numerics.Vector3) end)
            result.valueType = err
            Vexal.EngineObject.Destroy(root)
            """);
        // C# takes its own reference while the object can still be fetched, and a frame runs
        // before IsAlive is read, so the destruction need not be immediate.
        var root = (Scenode)Lua.GetGlobal("root")!;
        RunFrames(1);
        Assert.False(root.IsAlive);
        Lua.SetGlobal("again", root); // a destroyed object reaching Lua arrives as nil
        var r = Table("result");
        Assert.Equal("hi", r["byType"]);
        Assert.Equal("hi", r["byName"]);
        Assert.Equal(true, r["missing"]);
        Assert.Equal(true, r["registered"]);
        Assert.Equal("hi", r["copied"]);
        Assert.Equal(Engine.Scenes.ActiveScene.Name, r["scene"]);
        // Only a lower bound is checked, because asking for the base type Component may match more
        // than the label.
        Assert.True((double)r["count"]! >= 1);
        // Generic methods without a Type overload take the type first, as a class table.
        Assert.Equal("hi", r["inChildren"]);
        Assert.Equal(1.0, r["allInChildren"]);
        Assert.Equal(true, r["inParent"]);
        Assert.Equal(true, r["noneInChildren"]);
        // A colon call passes the object itself as argument 1, so the type is counted as argument
        // 2. A string is refused here, although GetComponent accepts one.
        Assert.Contains("Scenode.GetComponentInChildren needs its type as argument #2", (string)r["notAType"]!);
        Assert.Contains("cannot take Vector3 as its type", (string)r["valueType"]!);
        // The global root still holds what Lua received while the object was alive, so it is
        // tested with IsNull and by a property read that must fail. The pcall adds two results,
        // false and the message, which become after[2] and after[3].
        var after = Lua.DoString("return again == nil, IsNull(root), pcall(function() return root.Name end)");
        Assert.Equal(true, after[0]);
        Assert.Equal(true, after[1]);
        Assert.Equal(false, after[2]);
        Assert.Contains("has been destroyed", (string)after[3]!);
    }

    [Fact]
    public void Layers_angles_colours_and_rectangles_compute_in_scripts()
    {
        // ActiveScene is reached through this engine's own Scenes object, so that instance is
        // passed in as a global.
        Lua.SetGlobal("scenes", Engine.Scenes);
        var r = Lua.DoString("""
            local V3 = System.Numerics.Vector3
            local q = Vexal.EulerAngles.ToQuaternion(V3(0, 90, 0))
            local back = Vexal.EulerAngles.FromQuaternion(q)
            local colour = Vexal.Color.Lerp(Vexal.Color.Black, Vexal.Color(1, 0.5, 0, 1), 0.5)
            local solid = Vexal.Color32(255, 128, 0, 255)
            local rect = Vexal.Rect.MinMax(1, 2, 11, 22)
            local scene = scenes.ActiveScene
            return Vexal.Layers.NameToLayer("UI"), Vexal.Layers.LayerToName(8), Vexal.Layers.GetMask("UI", "Game"),
              math.floor(back.Y + 0.5), colour.G, solid.G, rect.Width, rect.Center.Y,
              scenes:GetSceneByName(scene.Name) == scene, #scenes.LoadedScenes >= 1
            """);
        // The mask joins bits 5 and 8: 32 + 256 = 288. Halfway from black to a green of 0.5 is
        // 0.25, the width is 11 - 1 = 10, and the centre's Y is (2 + 22) / 2 = 12. The angle is
        // rounded in Lua, so a tiny conversion error still gives 90.
        Assert.Equal(new object?[] { 5.0, "Game", (double)((1 << 5) | (1 << 8)), 90.0, 0.25, 128.0, 10.0, 12.0, true, true }, r);
    }
}
