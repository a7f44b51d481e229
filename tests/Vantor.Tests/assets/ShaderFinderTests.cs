/*
 * Checks that a ShaderFinder on a parent node leaves the materials below it with their named
 * shaders and render queues, on active and inactive children alike. AddRenderer builds a child
 * with two materials, and AssertBound reads them back.
 */
using Vexal;

namespace Vantor.Tests.assets;

public sealed class ShaderFinderTests : ShellTest
{
    private static MeshRenderer AddRenderer(Scenode parent, string name, int renderQueue, bool active = true)
    {
        var node = new Scenode(name);
        node.Transform.SetParent(parent.Transform);
        node.SetActive(active);
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.SharedMaterials =
        [
            new Material(Shader.Find("Unlit/Texture")) { RenderQueue = renderQueue },
            new Material(Shader.Find("Particles/Additive")),
        ];
        return renderer;
    }

    [Fact]
    public void Rebinding_keeps_every_material_on_its_named_shader_and_its_own_render_queue()
    {
        var root = new Scenode("Art");
        var active = AddRenderer(root, "Active", 3100);
        var inactive = AddRenderer(root, "Inactive", 2600, active: false);

        root.AddComponent<ShaderFinder>();
        AssertBound(active, 3100);
        AssertBound(inactive, 2600);

        inactive.Scenode.SetActive(true);
        // Gives work spread over later frames, or started by waking the child, time to happen
        // before the second check.
        RunFrames(75);
        AssertBound(active, 3100);
        AssertBound(inactive, 2600);
    }

    private static void AssertBound(MeshRenderer renderer, int customQueue)
    {
        var materials = renderer.Materials;
        Assert.Equal(["Unlit/Texture", "Particles/Additive"], materials.Select(m => m.Shader.Name));
        // The second material sets no queue of its own, so it must report its shader's.
        Assert.Equal([customQueue, Shader.TransparentQueue], materials.Select(m => m.RenderQueue));
    }
}
