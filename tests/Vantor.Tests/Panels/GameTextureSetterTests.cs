/*
 * Checks that textures requested through the scene-object binding end up on the right material or
 * widget once the load completes. The fixture's package provides the red Star texture, and the
 * tests start requests from Lua or C# and step frames until it arrives. Changes must land on the
 * renderer's own materials, so tests compare Materials with SharedMaterials.
 */
using Vexal;
using Vexal.UI;

namespace Vantor.Tests.Panels;

/// <summary>The scene-object binding's texture setters, fed with game 5's packaged texture through the game-resource manager.</summary>
public sealed class GameTextureSetterTests : GamePackageTest
{
    private readonly LuaBehaviour _binding;

    public GameTextureSetterTests()
    {
        _binding = Binding("Board");
        Lua.SetGlobal("games", Games);
    }

    /// <summary>
    /// Two fresh materials make 0 and 1 the valid numbers and 2 the first invalid one.
    /// </summary>
    private static T WithTwoMaterials<T>(string name) where T : Renderer, new()
    {
        var renderer = new Scenode(name).AddComponent<T>();
        renderer.SharedMaterials = [new Material(), new Material()];
        return renderer;
    }

    [Fact]
    public void Material_and_widget_textures_are_set_when_the_game_texture_arrives()
    {
        var mesh = WithTwoMaterials<MeshRenderer>("Table");
        var skinned = WithTwoMaterials<SkinnedMeshRenderer>("Dealer");
        // Taken before any setter runs, so the shared material can be examined after the renderer
        // has its own copy.
        var shared = mesh.SharedMaterials[1];
        var widget = new Scenode("Icon").AddComponent<UITexture>();
        Run("""
            binding:SetMaterialTexture(5, Vexal.Scenode.Find("Table"), 1, "Star", "_DetailTex")
            binding:SetSkinnedMaterialTexture(5, Vexal.Scenode.Find("Dealer"), 0, "Star", "_MainTex")
            binding:SetUiTexture(5, Vexal.Scenode.Find("Icon"), "Star")
            """);
        // No frame has been stepped yet, so the texture cannot already be there.
        Assert.Null(widget.mainTexture);

        // Only the last of the three requests is awaited; the material checks below rely on the
        // earlier two being answered by then.
        RunUntil(() => widget.mainTexture is not null, "the texture did not arrive");

        var star = widget.mainTexture!;
        Assert.Equal(new Color32(230, 40, 40, 255), star.GetPixel(0, 0));
        Assert.Same(star, mesh.Materials[1].GetTexture("_DetailTex"));
        Assert.Null(mesh.Materials[0].GetTexture("_DetailTex"));
        Assert.Null(shared!.GetTexture("_DetailTex"));       // the renderer's own copy changed, not the shared material
        Assert.Same(star, skinned.Materials[0].GetTexture("_MainTex"));
        Assert.Equal(["Game_5/Textures/Star"], Games.loadedResList);
        Assert.DoesNotContain(LogOf(LogType.Error), m => m.Contains("a callback for", StringComparison.Ordinal));
    }

    [Fact]
    public void A_material_number_out_of_range_fails_inside_the_callback()
    {
        WithTwoMaterials<MeshRenderer>("Table");
        _binding.SetMaterialTexture(GameId, Scenode.Find("Table")!, 2, "Star", "_MainTex");

        // The path is recorded even though the callback fails, so the list can serve as the
        // signal. The exception does not reach this test and shows only as a logged error.
        RunUntil(() => Games.loadedResList.Count == 1, "the texture did not arrive");

        Assert.Contains(LogOf(LogType.Error), m => m.Contains("a callback for", StringComparison.Ordinal) && m.Contains(nameof(IndexOutOfRangeException), StringComparison.Ordinal));
    }

    [Fact]
    public void The_offset_of_a_mesh_material_texture_is_set_on_the_renderers_own_copy()
    {
        var mesh = WithTwoMaterials<MeshRenderer>("Table");
        var shared = mesh.SharedMaterials[1]!;

        // The offset needs no load, so its effect is checked without stepping a frame.
        Games.SetMaterialOffset(mesh.Scenode, 1, "_MainTex", new System.Numerics.Vector2(0.5f, 0.25f));

        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.25f), mesh.Materials[1].GetTextureOffset("_MainTex"));
        Assert.Equal(System.Numerics.Vector2.Zero, shared.GetTextureOffset("_MainTex"));
    }
}
