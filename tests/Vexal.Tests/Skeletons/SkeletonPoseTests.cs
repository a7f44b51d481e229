using System.Numerics;
using Vexal.Skeletons;

namespace Vexal.Tests.Skeletons;

public sealed class SkeletonPoseTests : EngineTest
{
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static Vector2[] Vertices(Skeleton skeleton, string slot)
    {
        var s = skeleton.FindSlot(slot)!;
        var world = new Vector2[s.Attachment!.VertexCount];
        s.Attachment.ComputeWorldVertices(s, world);
        return world;
    }

    [Fact]
    public void A_two_bone_chain_places_its_region_where_the_hand_worked_frames_put_it()
    {
        var skeleton = new Skeleton(ChainFixture.Read());

        // Root frame at 90°: x axis (0, 1), y axis (-1, 0). The arm sits at root (10, 0) = (0, 10); turned
        // back to 0° and stretched, its frame is x (2, 0), y (0, 1). The region's corners, one unit out
        // along the arm: (-1, ±1) and (3, ±1) in the arm's frame.
        var arm = skeleton.FindBone("arm")!;
        Near(new Vector2(0, 10), new Vector2(arm.WorldX, arm.WorldY));
        var hand = Vertices(skeleton, "hand");
        Near(new Vector2(-2, 9), hand[0]);
        Near(new Vector2(-2, 11), hand[1]);
        Near(new Vector2(6, 11), hand[2]);
        Near(new Vector2(6, 9), hand[3]);

        // Bent a further 90°: root x (-1, 0), y (0, -1); the arm at (-10, 0) with frame x (0, 2), y (-1, 0).
        skeleton.Data.FindAnimation("bend")!.Apply(skeleton, 0, loop: false);
        skeleton.UpdateWorldTransform();
        hand = Vertices(skeleton, "hand");
        Near(new Vector2(-9, -2), hand[0]);
        Near(new Vector2(-11, -2), hand[1]);
        Near(new Vector2(-11, 6), hand[2]);
        Near(new Vector2(-9, 6), hand[3]);
    }

    [Fact]
    public void A_mesh_places_bound_and_weighted_vertices_and_maps_its_UVs_into_the_page()
    {
        var data = ChainFixture.Read();
        var skeleton = new Skeleton(data);

        var mesh = (MeshAttachment)skeleton.FindSlot("skin")!.Attachment!;
        var world = Vertices(skeleton, "skin");
        // Three vertices on the arm alone: (0, 0), (1, 0), (0, 1) in its frame.
        Near(new Vector2(0, 10), world[0]);
        Near(new Vector2(2, 10), world[1]);
        Near(new Vector2(0, 11), world[2]);
        // Half root (5, 0) -> (0, 5), half arm (1, 1) -> (2, 11): (1, 8).
        Near(new Vector2(1, 8), world[3]);
        // The region covers the page's bottom-right quarter.
        Near(new Vector2(0.5f, 1), mesh.Uvs[0]);
        Near(new Vector2(1, 0.5f), mesh.Uvs[3]);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), skeleton.FindSlot("skin")!.Color);
    }

    [Theory]
    [InlineData(0.5f, 5f, 10f)]
    [InlineData(0.25f, 1.828f, 3.656f)]
    public void Keys_follow_their_Bezier_curves(float time, float x, float y)
    {
        // Controls (0.25, 0) and (0.75, 1): symmetric, so halfway is half the change. At a quarter of the
        // time, 3u²t·0.25 + 3ut²·0.75 + t³ = 0.25 (u = 1 - t) gives t ≈ 0.273 and 3ut² + t³ ≈ 0.1828 of the change.
        var skeleton = new Skeleton(ChainFixture.Read());
        skeleton.Data.FindAnimation("ease")!.Apply(skeleton, time, loop: false);
        var root = skeleton.FindBone("root")!;
        Assert.Equal(x, root.X, 0.02f);
        Assert.Equal(y, root.Y, 0.02f);
    }

    [Fact]
    public void A_stepped_key_holds_its_value_until_the_next_key()
    {
        var skeleton = new Skeleton(ChainFixture.Read());
        var walk = skeleton.Data.FindAnimation("walk")!;
        walk.Apply(skeleton, 0.99f, loop: false);
        Assert.Equal(90f, skeleton.FindBone("root")!.Rotation, 3);
        walk.Apply(skeleton, 1f, loop: false);
        Assert.Equal(120f, skeleton.FindBone("root")!.Rotation, 3);
    }

    [Fact]
    public void Attachments_that_draw_nothing_are_left_out()
    {
        var atlas = SkeletonAtlas.Parse(ChainFixture.Atlas);
        var data = SkeletonJson.Read("""
            {"bones":[{"name":"a"}],"slots":[{"name":"s","bone":"a","attachment":"hit"}],
             "skins":[{"name":"default","attachments":{"s":{"hit":{"type":"boundingbox","vertexCount":3,"vertices":[0,0,1,0,0,1]},"hand":{}}}}]}
            """, atlas, "boxes");

        Assert.Equal(1, data.DefaultSkin!.Count);
        Assert.Null(new Skeleton(data).FindSlot("s")!.Attachment);
    }

    [Theory]
    [InlineData("""{"bones":[{"name":"a","parent":"b"}]}""", "not listed before it")]
    [InlineData("""{"bones":[{"name":"a"}],"slots":[{"name":"s","bone":"a"}],"skins":[{"name":"default","attachments":{"s":{"x":{"path":"nowhere"}}}}]}""", "atlas region \"nowhere\"")]
    [InlineData("""{"bones":[{"name":"a"}],"animations":{"run":{"bones":{"b":{"rotate":[{"angle":1}]}}}}}""", "keys the bone \"b\"")]
    [InlineData("""{"bones":[""", "not valid JSON")]
    [InlineData("""{"bones":[{"name":"a"}],"slots":[{"name":"s","bone":"a"}],"skins":[{"name":"default","attachments":{"s":{"x":{"type":"linkedmesh","path":"hand"}}}}]}""", "only \"region\" and \"mesh\"")]
    public void A_broken_skeleton_is_refused_with_what_is_wrong(string json, string expected)
    {
        var atlas = SkeletonAtlas.Parse(ChainFixture.Atlas);
        var e = Assert.Throws<FormatException>(() => SkeletonJson.Read(json, atlas, "broken"));
        Assert.Contains(expected, e.Message);
    }
}
