/*
 * Checks how Camera converts between world, screen and viewport, and what the cameras draw. The
 * numbers assume a 1280 x 720 surface with its origin at the top left and y pointing down.
 * Conversion tests call the camera directly; drawing tests run frames and read the recorded calls
 * from Surface, in the order they were issued. NewCamera supplies the shared view, so changing its
 * values shifts nearly all the expected numbers.
 */
using System.Numerics;
using Vexal.Tests.UI;

namespace Vexal.Tests.Rendering;

public class CameraTests : UITest
{
    /// <summary>
    /// The camera stands at z = -10 and looks along +z, so a point's depth is its z plus 10. The
    /// orthographic size is half the view height, and a 90° field of view makes half the view
    /// height equal to the depth.
    /// </summary>
    private static Camera NewCamera(bool orthographic, Rect? viewport = null)
    {
        var camera = new Scenode("Camera").AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.orthographicSize = 5;
        camera.fieldOfView = 90;
        camera.rect = viewport ?? new Rect(0, 0, 1, 1);
        camera.Transform.Position = new Vector3(0, 0, -10);
        return camera;
    }

    [Fact]
    public void Orthographic_camera_maps_world_to_pixels_top_left_origin_and_back()
    {
        var camera = NewCamera(orthographic: true);
        // 10 units high on 720 px: 72 px a unit; the aspect ratio widens x alike.
        Near(new Vector3(640 + 72, 360 - 144, 10), camera.WorldToScreenPoint(new Vector3(1, 2, 0)));
        Near(new Vector3(0.5f, 0.5f, 10), camera.WorldToViewportPoint(Vector3.Zero));
        // The z of a screen point is its distance in front of the camera, and it has to survive
        // the round trip along with the pixels.
        var back = camera.ScreenToWorldPoint(new Vector3(100, 50, 4));
        Near(new Vector3(100, 50, 4), camera.WorldToScreenPoint(back));
        var ray = camera.ScreenPointToRay(new Vector3(640, 360, 0));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
    }

    [Fact]
    public void Perspective_camera_shrinks_with_distance_and_rays_leave_the_eye()
    {
        var camera = NewCamera(orthographic: false);
        // At depth 5 the half height is 5 units on 360 px, or 72 px a unit. At depth 20 it is 18
        // px a unit, a quarter of that.
        var near = camera.WorldToScreenPoint(new Vector3(1, 0, -5));
        var far = camera.WorldToScreenPoint(new Vector3(1, 0, 10));
        Assert.Equal(72, near.X - 640, 2);
        Assert.Equal(near.X - 640, 4 * (far.X - 640), 2);
        // 360 px off centre is as far as the half height, whose tangent is 1, so the ray leaves at
        // 45° towards (1, 0, 1).
        var ray = camera.ScreenPointToRay(new Vector3(640 + 360, 360, 0));
        Assert.Equal(Vector3.Normalize(new Vector3(1, 0, 1)).X, ray.Direction.X, 4);
        var world = camera.ScreenToWorldPoint(new Vector3(300, 200, 7));
        var screen = camera.WorldToScreenPoint(world);
        Assert.Equal(300, screen.X, 2);
        Assert.Equal(200, screen.Y, 2);
    }

    [Fact]
    public void Viewport_rect_gives_the_PixelRect_and_screen_points_are_relative_to_it()
    {
        // The view covers the right half and the top half of the surface. The world origin lies at
        // its centre, 640 + 320 = 960 and 180, so screen points count from the surface's corner
        // and viewport points from the view's own.
        var camera = NewCamera(orthographic: true, viewport: new Rect(0.5f, 0, 0.5f, 0.5f));
        Assert.Equal(new Rect(640, 0, 640, 360), camera.PixelRect);
        Near(new Vector3(960, 180, 10), camera.WorldToScreenPoint(Vector3.Zero));
        Near(new Vector3(0, 0, 1), camera.ScreenToViewportPoint(new Vector3(640, 0, 1)));
    }

    [Fact]
    public void Cameras_draw_by_depth_only_the_layers_of_their_mask_and_report_visibility()
    {
        var texture = new Texture2D(2, 2);
        var back = NewCamera(orthographic: true);
        back.depth = 0;
        back.backgroundColor = new Color(0, 0, 1);
        var front = NewCamera(orthographic: true, viewport: new Rect(0, 0, 0.5f, 1));
        front.depth = 1;
        // Clears depth but not colour, so the picture of the back camera stays.
        front.clearFlags = CameraClearFlags.Depth;
        // Layer 8 is bit 8 of the mask. Both cameras get this mask, so the sprite on layer 3 is
        // seen by neither.
        front.cullingMask = 1 << 8;
        var sprite = new Scenode("Sprite") { Layer = 8 }.AddComponent<SpriteRenderer>();
        sprite.texture = texture;
        sprite.Scenode.AddComponent<VisibilityProbe>();
        var hidden = new Scenode("Hidden") { Layer = 3 }.AddComponent<SpriteRenderer>();
        back.cullingMask = 1 << 8;
        RunFrames();

        Assert.Equal(DrawCallKind.Quad, Surface.Calls[0].Kind);
        Assert.Equal(new Color(0, 0, 1), Surface.Calls[0].Color);
        var textured = Surface.Calls.Where(c => c.Kind == DrawCallKind.Texture).ToArray();
        // One call per camera for the same sprite. The second is clipped to the left half, which
        // shows that the camera with the greater depth draws later.
        Assert.Equal(2, textured.Length);
        Assert.Equal(new Rect(0, 0, 640, 720), textured[1].Clip);
        Assert.True(sprite.IsVisible);
        Assert.False(hidden.IsVisible);
        // One message, although two cameras see the sprite: it reports a change of visibility, not
        // each drawing.
        Assert.Equal(["visible"], sprite.GetComponent<VisibilityProbe>()!.Seen);

        // The wider view reaches about 8.9 units to each side, so x = 100 is outside both.
        sprite.Transform.Position = new Vector3(100, 0, 0);
        RunFrames();
        Assert.False(sprite.IsVisible);
        Assert.Equal(["visible", "invisible"], sprite.GetComponent<VisibilityProbe>()!.Seen);
    }

    [Fact]
    public void Transparent_queues_draw_back_to_front_after_opaque_ones()
    {
        var camera = NewCamera(orthographic: false);
        // Created before the far sprite, so drawing in creation order would fail the test.
        var near = new Scenode("Near").AddComponent<SpriteRenderer>();
        near.Transform.Position = new Vector3(0, 0, -5);
        near.color = new Color(1, 0, 0);
        var far = new Scenode("Far").AddComponent<SpriteRenderer>();
        far.color = new Color(0, 1, 0);
        var opaque = new Scenode("Opaque").AddComponent<SpriteRenderer>();
        // The nearest of the three, at depth 2, yet it must be drawn first because its shader
        // belongs to an opaque queue.
        opaque.Transform.Position = new Vector3(0, 0, -8);
        opaque.color = new Color(0, 0, 1);
        opaque.SharedMaterial = new Material(Shader.Find("Unlit/Texture"));
        RunFrames();
        // The first call is the camera clearing its background.
        var colours = Surface.Calls.Skip(1).Select(c => c.Color).ToArray();
        Assert.Equal([new Color(0, 0, 1), new Color(0, 1, 0), new Color(1, 0, 0)], colours);
        _ = camera;
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"Expected {expected}, got {actual}.");

    /// <summary>
    /// Records the visibility messages in order. Nothing here calls the two handlers; the engine
    /// does.
    /// </summary>
    private sealed class VisibilityProbe : Component
    {
        public readonly List<string> Seen = [];

        private void OnBecameVisible() => Seen.Add("visible");

        private void OnBecameInvisible() => Seen.Add("invisible");
    }
}
