/*
 * Checks the scene helpers that scripts call on a LuaBehaviour: materials and shaders, mirroring
 * and turning, cloning, destroying, and conversions between screen and world. Each test first
 * publishes a component as the Lua global binding, then builds its objects in C# and hands them
 * over as globals or lets the script find them by name. The script's effects are read back from
 * the scene objects or from Lua globals. Deferred work, such as a destroy, needs a frame before it
 * can be checked.
 */
using System.Numerics;
using Vexal;
using Vexal.UI;

namespace Vantor.Tests.luahost;

public sealed class LuaBehaviourSceneTests : LuaBehaviourTest
{
    [Fact]
    public void Material_setters_change_only_the_objects_own_copy_and_a_bad_index_is_an_index_error()
    {
        Binding("Hall");
        var shared = new Material();
        var chip = new Scenode("Chip").AddComponent<MeshRenderer>();
        var other = new Scenode("Other").AddComponent<MeshRenderer>();
        // Slot 0 holds the material that Other uses too, so a write to that slot must go to a copy
        // or it would show on Other.
        chip.SharedMaterials = [shared, new Material()];
        other.SharedMaterial = shared;
        var skin = new Scenode("Skin").AddComponent<SkinnedMeshRenderer>();
        skin.SharedMaterial = new Material();
        Lua.SetGlobal("chipRenderer", chip);

        // Material indexes count from zero: 1 is the second of Chip's two slots, and 2 is the
        // first index out of range. That last call runs in pcall so its error text comes back as
        // the script's result.
        var error = Run("""
            local find, red = Vexal.Scenode.Find, Vexal.Color(1, 0, 0, 1)
            binding:SetMaterialColor(7, find("Chip"), 1, red, "_Color")
            binding:SetMaterialColorAssetsBundle(7, find("Chip"), 0, Vexal.Color(0, 1, 0, 1), "_TintColor")
            binding:SetSkinnedMaterialColor(7, find("Skin"), 0, red, "_Color")
            binding:SetSkinnedMaterialOffset(find("Skin"), 0, "_MainTex", System.Numerics.Vector2(0.25, 0.5))
            picked = binding:GetMaterialFromRenderer(chipRenderer, 1)
            local ok, err = pcall(function() binding:SetMaterialColor(7, find("Chip"), 2, red, "_Color") end)
            return err
            """);

        Assert.Equal(new Color(1, 0, 0, 1), chip.Materials[1].Color);
        Assert.Equal(new Color(0, 1, 0, 1), chip.Materials[0].GetColor("_TintColor"));
        // The script must get the very instance the renderer holds; a fresh copy would let later
        // changes to it go unseen.
        Assert.Same(chip.Materials[1], Global("picked"));
        // Green was written to _TintColor in Chip's slot 0, so white here and on the shared
        // material proves that the write stayed in the copy.
        Assert.Equal(Color.White, other.SharedMaterial!.GetColor("_TintColor"));
        Assert.Equal(Color.White, shared.GetColor("_TintColor"));
        Assert.Equal(new Color(1, 0, 0, 1), skin.Materials[0].Color);
        Assert.Equal(new Vector2(0.25f, 0.5f), skin.Materials[0].GetTextureOffset("_MainTex"));
        Assert.Contains("outside the bounds of the array", (string)error!);
    }

    [Fact]
    public void A_UI_texture_takes_the_shader_found_by_name()
    {
        Binding("Hall");
        var additive = Shader.Register("Test/Additive", additive: true);
        var texture = new Scenode("Picture").AddComponent<UITexture>();
        Lua.SetGlobal("picture", texture);
        // The lookup by name has to give the registered instance itself, since the check below
        // compares references.
        Run("binding:SetShaderForUITexture(picture, 'Test/Additive')");
        Assert.Same(additive, texture.Shader);
    }

    /// <summary>
    /// The backward flag alone chooses the sign of the x scale and its size is kept: 2 and -2 both
    /// end at -2 going forward and at 2 going backward. The y and z scales stay 3 and 1. The facing
    /// turns from +Z to -Z with the flag, whatever the starting sign was.
    /// </summary>
    [Theory]
    [InlineData(false, 2f, -2f, 0f, 0f, 1f)]
    [InlineData(false, -2f, -2f, 0f, 0f, 1f)]
    [InlineData(true, -2f, 2f, 0f, 0f, -1f)]
    [InlineData(true, 2f, 2f, 0f, 0f, -1f)]
    public void A_moving_object_mirrors_its_x_scale_and_turns_to_the_move(bool backward, float scaleX, float expectedScaleX, float fx, float fy, float fz)
    {
        Binding("Hall");
        var fish = new Scenode("Fish");
        fish.Transform.LocalScale = new Vector3(scaleX, 3, 1);
        Lua.SetGlobal("fish", fish.Transform);

        // The numbers are the old position (0, 0, 0) and the new one (5, 0, 0), then the flags for
        // keeping the direction and for backward. The flag is spelled out because C# formats a
        // bool as "True", which Lua would read as an undefined global, thus nil.
        Run($"binding:SetScenobRotationByNewPos(fish, 0, 0, 0, 5, 0, 0, false, {(backward ? "true" : "false")})");

        Assert.Equal(new Vector3(expectedScaleX, 3, 1), fish.Transform.LocalScale);
        var forward = fish.Transform.Forward;
        Assert.True(Vector3.Distance(new Vector3(fx, fy, fz), forward) < 1e-4f, $"forward was {forward}");
    }

    [Fact]
    public void Keeping_the_direction_leaves_the_rotation_and_still_mirrors()
    {
        Binding("Hall");
        var fish = new Scenode("Fish");
        fish.Transform.LocalScale = new Vector3(2, 1, 1);
        // A start of 30 degrees makes any rewrite of the rotation visible; from an identity
        // rotation a reset would go unnoticed.
        fish.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        var before = fish.Transform.Rotation;
        Lua.SetGlobal("fish", fish.Transform);

        Run("binding:SetScenobRotationByNewPos(fish, 0, 0, 0, 5, 1, 2, true, false)");

        Assert.Equal(-2, fish.Transform.LocalScale.X);
        Assert.Equal(before, fish.Transform.Rotation);
    }

    [Fact]
    public void Clones_keep_the_world_placement_and_may_reset_their_local_scale()
    {
        var binding = Binding("Hall");
        var parent = new Scenode("Table");
        // With the parent at x 10 and scale 2, the card's local (1, 2, 0) is (12, 4, 0) in the
        // world.
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var card = new Scenode("Card");
        card.Transform.SetParent(parent.Transform, worldPositionStays: false);
        card.Transform.LocalPosition = new Vector3(1, 2, 0);
        card.Transform.LocalScale = new Vector3(3, 3, 3);
        binding.Transform.SetParent(parent.Transform, worldPositionStays: false);
        binding.Transform.LocalPosition = new Vector3(0, 1, 0);
        Lua.SetGlobal("card", card);

        Run("""
            copy = binding:CloneObject(card, "Copy")
            plain = binding:CloneObject(card, "Plain", true)
            self = binding:CloneSelf("Self")
            """);

        var copy = (Scenode)Global("copy")!;
        var plain = (Scenode)Global("plain")!;
        var self = (Scenode)Global("self")!;
        Assert.Equal(("Copy", parent.Transform), (copy.Name, copy.Transform.Parent));
        Assert.Equal(card.Transform.Position, copy.Transform.Position);
        // 1.5 is the card's local scale 3 divided by the parent's 2. The copy therefore has a
        // world scale of 3, while the card itself has 6; only the position matches the card in
        // world space.
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), copy.Transform.LocalScale);
        // The third argument true resets the local scale to one after cloning, so the parent's
        // scale applies unchanged.
        Assert.Equal(Vector3.One, plain.Transform.LocalScale);
        Assert.Equal(("Self", (Transform?)null), (self.Name, self.Transform.Parent));
        // The binding's local (0, 1, 0) under the parent gives 10 + 0 and 1 * 2, so the clone
        // without a parent has to stand at (10, 2, 0).
        Assert.Equal(new Vector3(10, 2, 0), self.Transform.Position);
    }

    [Fact]
    public void Scripts_destroy_rotate_and_test_for_not_a_number()
    {
        Binding("Hall");
        var doomed = new Scenode("Doomed");
        var dial = new Scenode("Dial");
        Lua.SetGlobal("doomed", doomed);
        Lua.SetGlobal("dial", dial);

        Run("""
            binding:SetLocalRotation(dial, System.Numerics.Vector3(0, 0, 45))
            binding:DestroyObj(doomed)
            alive = doomed.IsAlive
            nan, inf = binding:IsNaN(0 / 0), binding:IsNaN(math.huge)
            """);
        RunFrames(1);

        // DestroyObj only marks the object, so the script still sees it alive in the same run and
        // it is gone after the frame. 0 / 0 is not a number, whereas infinity is one and must give
        // false.
        Assert.Equal((true, true, false), ((bool)Global("alive")!, (bool)Global("nan")!, (bool)Global("inf")!));
        Assert.False(doomed.IsAlive);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 45), dial.Transform.LocalEulerAngles) < 1e-3f);
    }

    [Fact]
    public void Pointer_and_screen_conversions_keep_the_depth_of_the_object()
    {
        Binding("Hall");
        var camera = new Scenode("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var ui = new Scenode("UICamera").AddComponent<Camera>();
        ui.orthographic = true;
        ui.Transform.Position = new Vector3(100, 0, -10);
        var chip = new Scenode("Chip");
        chip.Transform.Position = new Vector3(2, 1, 4);
        var badge = new Scenode("Badge");
        badge.Transform.Position = new Vector3(99, 2, 0);
        // The pointer is aimed at a point with the chip's z of 4 but another x and y. The result
        // can equal (-3, -1, 4) only if x and y come from the mouse and the depth comes from the
        // chip.
        var pointer = camera.WorldToScreenPoint(new Vector3(-3, -1, 4));
        Engine.Input.MousePosition = new Vector2(pointer.X, pointer.Y);
        RunFrames(1);
        Lua.SetGlobal("camera", camera);
        Lua.SetGlobal("ui", ui);

        Run("""
            local find = Vexal.Scenode.Find
            touched = binding:getTouchPositionForScenode(camera, find("Chip"))
            converted = binding:ConvertScreenPositionForScenode(camera, ui, find("Chip"), find("Badge"))
            """);

        var touched = (Vector3)Global("touched")!;
        Assert.True(Vector3.Distance(new Vector3(-3, -1, 4), touched) < 1e-3f, $"touched {touched}");
        var converted = (Vector3)Global("converted")!;
        // The expected point takes its screen x from the chip through the world camera, and its
        // screen y and depth from the badge through the UI camera. The UI camera then turns the
        // mix back into a world point, so y stays at the badge's 2 while x moves away from its 99.
        var expected = ui.ScreenToWorldPoint(new Vector3(camera.WorldToScreenPoint(chip.Transform.Position).X, ui.WorldToScreenPoint(badge.Transform.Position).Y, ui.WorldToScreenPoint(badge.Transform.Position).Z));
        Assert.True(Vector3.Distance(expected, converted) < 1e-3f, $"converted {converted}");
        Assert.Equal(2f, converted.Y, 3);
        Assert.NotEqual(99f, converted.X);
    }
}
