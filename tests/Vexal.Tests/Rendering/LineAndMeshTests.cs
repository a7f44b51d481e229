/*
 * Builds small scenes in code, runs frames and reads the recorded Surface.Calls to check line,
 * trail and mesh drawing. The line and mesh tests share a camera that shows 100 pixels a unit, so
 * an expected rectangle is the world size times 100 around the screen centre (640, 360), with y
 * turned over. The trail test has its own camera and rests on frame counts instead, because its
 * points age with frame time.
 */
using System.Numerics;
using Vexal.Tests.UI;

namespace Vexal.Tests.Rendering;

public class LineAndMeshTests : UITest
{
    private static void OrthoCamera()
    {
        var camera = new Scenode("Camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 3.6f; // 100 px a unit on 720 px
        // With no clear there is no background quad from the camera, so the callers can count
        // exactly their own two calls.
        camera.clearFlags = CameraClearFlags.Nothing;
        camera.Transform.Position = new Vector3(0, 0, -10);
    }

    [Fact]
    public void Line_draws_one_quad_per_segment_with_its_width_and_moving_texture()
    {
        OrthoCamera();
        var line = new Scenode("Line").AddComponent<LineRenderer>();
        line.PositionCount = 3;
        line.SetPosition(0, new Vector3(-1, 0, 0));
        line.SetPosition(1, new Vector3(0, 0, 0));
        line.SetPosition(2, new Vector3(0, 1, 0));
        line.startWidth = line.endWidth = 0.2f;
        var texture = new Texture2D(4, 4);
        line.Material.MainTexture = texture;
        line.Material.MainTextureOffset = new Vector2(-0.25f, 0);
        RunFrames();

        var calls = Surface.Calls.ToArray();
        Assert.Equal(2, calls.Length);
        // World x -1 to 0 lands on 540 to 640, and the width 0.2 becomes 20 pixels centred on y
        // 360. The second segment climbs from y 360 to 260 and is 20 pixels wide around x 640.
        Assert.Equal(new Rect(540, 350, 100, 20), Round(calls[0].Quad.Bounds));
        Assert.Equal(new Rect(630, 260, 20, 100), Round(calls[1].Quad.Bounds));
        Assert.Equal(-0.25f, calls[0].Uv.X, 5);
        Assert.Same(texture, calls[1].Texture);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.Zero));
    }

    [Fact]
    public void A_trail_leaves_points_as_its_object_moves_and_forgets_them_after_its_time()
    {
        var camera = new Scenode("Camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var trail = new Scenode("Comet").AddComponent<TrailRenderer>();
        // Half a second is 30 frames, so no point laid during the 20 frames below has expired when
        // they are counted.
        trail.time = 0.5f;
        trail.minVertexDistance = 0.5f;
        trail.startWidth = 1;
        trail.endWidth = 0;

        for (int i = 0; i < 20; i++)
        {
            trail.Transform.Position = new Vector3(i * 0.25f, 0, 0);
            RunFrames();
        }

        // A point each half unit moved: x = 0, 0.5, ..., 4.5; with the object at 4.75 that is ten segments,
        // the newest starting at the object at full width.
        Assert.Equal(10, trail.PositionCount);
        Assert.Equal(new Vector3(4.5f, 0, 0), trail.GetPosition(9));
        // This camera keeps its default clear flags, so the first quad is its background and must
        // be skipped.
        var segments = Surface.Calls.Where(c => c.Kind == DrawCallKind.Quad).Skip(1).ToArray();
        Assert.Equal(10, segments.Length);
        Assert.True(segments[0].Quad.Bounds.Height > segments[^1].Quad.Bounds.Height);

        // 31 frames outlast the 0.5 s lifetime. While emitting, the resting trail still holds one
        // point, which goes only once emitting is off and its time has run out.
        RunFrames(31);
        Assert.Equal(1, trail.PositionCount);
        trail.emitting = false;
        RunFrames(31);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void Mesh_draws_its_quads_with_their_UV_and_colours()
    {
        OrthoCamera();
        var node = new Scenode("Mesh");
        var mesh = new Mesh();
        mesh.AddQuad(new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 0), new Rect(0, 0, 0.5f, 1), new Color(1, 0, 0));
        mesh.AddQuad(new Vector3(-1, 0, 0), new Vector3(0, 0, 0), new Vector3(0, -1, 0), new Vector3(-1, -1, 0), new Rect(0.5f, 0, 0.5f, 1));
        node.AddComponent<MeshFilter>().mesh = mesh;
        node.AddComponent<MeshRenderer>().Material.MainTexture = new Texture2D(2, 2);
        RunFrames();

        var calls = Surface.Calls.ToArray();
        Assert.Equal(2, calls.Length);
        Assert.Equal(new Rect(640, 260, 100, 100), Round(calls[0].Quad.Bounds));
        Assert.Equal(new Color(1, 0, 0), calls[0].Color);
        Assert.Equal(new Rect(0.5f, 0, 0.5f, 1), calls[1].Uv);
        Assert.Throws<ArgumentException>(() => mesh.Vertices = new Vector3[3]);
    }

    /// <summary>
    /// Projection leaves small float errors; whole pixels let the rectangles be compared with exact
    /// equality.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));
}
