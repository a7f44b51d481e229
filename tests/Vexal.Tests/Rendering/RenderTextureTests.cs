/*
 * Renders a small scene through a camera into a 32 by 32 texture, then checks both its pixels and
 * the screen's draw calls. The Quad helper builds the coloured shapes at world coordinates; a UI
 * texture then shows the target, so one run covers drawing into the texture and drawing with it.
 */
using System.Numerics;
using Vexal.Tests.UI;
using Vexal.UI;

namespace Vexal.Tests.Rendering;

public sealed class RenderTextureTests : UITest
{
    [Fact]
    public void A_camera_draws_into_its_target_texture_and_a_UI_texture_shows_it()
    {
        var target = new RenderTexture(32, 32);
        var camera = new Scenode("Minimap camera").AddComponent<Camera>();
        camera.orthographic = true;
        // Half the view height is 5, so 10 units span 32 pixels: 3.2 pixels a unit.
        camera.orthographicSize = 5;
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.backgroundColor = new Color(0, 0, 1);
        camera.targetTexture = target;
        // Red over the left half of the view and a green square in the top-right quarter's middle.
        Quad("Left", -5, 5, 0, -5, new Color(1, 0, 0));
        // In pixels this covers x 20 to 28 and y 4 to 12, since y runs down in the texture; (24,
        // 8) is its centre.
        Quad("Square", 1.25f, 3.75f, 3.75f, 1.25f, new Color(0, 1, 0));
        var root = NewRoot();
        var shown = Add<UITexture>(root.Transform, "Minimap", width: 64, height: 64);
        shown.mainTexture = target;
        long version = target.Version;

        RunFrames();

        Assert.Equal(new Color32(255, 0, 0, 255), target.GetPixel(8, 16));
        Assert.Equal(new Color32(0, 0, 255, 255), target.GetPixel(24, 28));
        Assert.Equal(new Color32(0, 255, 0, 255), target.GetPixel(24, 8));
        // The red quad ends at x = 0, which is pixel 16, so this first pixel beyond its edge must
        // still show the background.
        Assert.Equal(new Color32(0, 0, 255, 255), target.GetPixel(16, 8));
        Assert.True(target.Version > version);
        // Nothing of the camera reaches the screen; the UI draws the texture.
        Assert.DoesNotContain(Surface.Calls, c => c.Kind == DrawCallKind.Quad && c.Color == new Color(0, 0, 1));
        Assert.Contains(Surface.Calls, c => c.Kind == DrawCallKind.Texture && ReferenceEquals(c.Texture, target));
        // The camera takes its pixel size from the target, not from the screen.
        Assert.Equal(32, camera.PixelWidth);
    }

    private static void Quad(string name, float left, float top, float right, float bottom, Color color)
    {
        var mesh = new Mesh();
        mesh.AddQuad(new Vector3(left, top, 0), new Vector3(right, top, 0), new Vector3(right, bottom, 0), new Vector3(left, bottom, 0), new Rect(0, 0, 1, 1));
        var node = new Scenode(name);
        node.AddComponent<MeshFilter>().mesh = mesh;
        node.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Unlit/Color")) { Color = color };
    }
}
