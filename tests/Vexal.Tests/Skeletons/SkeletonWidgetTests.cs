/*
 * Runs the skeleton widget inside a UI root and checks what reaches Surface.Calls. The fixture's
 * \"hand\" region arrives as a Texture call and its \"skin\" mesh as a Triangles call, so the
 * tests pick calls by kind. They also check when widgets share parsed data and what is logged when
 * a widget has no skeleton.
 */
using System.Numerics;
using Vexal.Skeletons;
using Vexal.Tests.UI;

namespace Vexal.Tests.Skeletons;

public sealed class SkeletonWidgetTests : UITest
{
    [Fact]
    public void The_widget_poses_every_frame_and_draws_its_region_as_a_quad_and_its_mesh_as_triangles()
    {
        var root = NewRoot();
        var widget = Add<SkeletonAnimation>(root.Transform, "Chain", new Vector2(0, 0), width: 40, height: 40);
        // One skeleton unit becomes ten pixels.
        widget.skeletonScale = 10;
        widget.SetSkeleton(new TextAsset(ChainFixture.Json) { Name = "chain" }, new TextAsset(ChainFixture.Atlas), [new Texture2D(16, 16) { Name = "chain" }]);
        widget.AnimationState!.SetAnimation(0, "bend", false);

        RunFrames(2);

        // The origin stands at the bottom middle of the widget: screen (640, 360 + 20). Bent, the hand's
        // corners are (-9, -2), (-11, -2), (-11, 6), (-9, 6) skeleton units, ten pixels each, y up.
        var quad = Surface.Calls.Single(c => c.Kind == DrawCallKind.Texture).Quad;
        // Screen y is 380 minus ten times skeleton y, so the corner (-11, -2) gives (530, 400).
        // The bend turns the region by 90 degrees, which puts its top edge upright on the screen,
        // from y 400 to 320 at x 530.
        Assert.Equal(new Vector2(640 - 110, 380 + 20), quad.TopLeft);
        Assert.Equal(new Vector2(640 - 110, 380 - 60), quad.TopRight);
        Assert.Equal(new Vector2(640 - 90, 380 - 60), quad.BottomRight);
        var mesh = Surface.Calls.Single(c => c.Kind == DrawCallKind.Triangles);
        Assert.Equal([0, 1, 2, 1, 3, 2], mesh.Triangles!.Indices);
        // The slot colour ff000080 has alpha 128 / 255, about 0.502, which equals 0.5 at two
        // decimals.
        Assert.Equal(0.5f, mesh.Color.A, 2);
        Assert.Equal(4, mesh.Triangles.Positions.Length);
    }

    [Fact]
    public void Widgets_share_a_read_skeleton_only_when_they_show_it_with_the_same_atlas_pages()
    {
        var root = NewRoot();
        var json = new TextAsset(ChainFixture.Json) { Name = "chain" };
        var atlas = new TextAsset(ChainFixture.Atlas);
        var first = new Texture2D(16, 16) { Name = "chain" };
        // Same name and size as the first, so only the texture's identity can keep the two sets of
        // data apart.
        var second = new Texture2D(16, 16) { Name = "chain" };
        var a = Add<SkeletonAnimation>(root.Transform, "A");
        a.SetSkeleton(json, atlas, [first]);
        var b = Add<SkeletonAnimation>(root.Transform, "B");
        b.SetSkeleton(json, atlas, [first]);
        var c = Add<SkeletonAnimation>(root.Transform, "C");
        c.SetSkeleton(json, atlas, [second]);

        RunFrames(1);

        Assert.Same(a.SkeletonData, b.SkeletonData);
        Assert.NotSame(a.SkeletonData, c.SkeletonData);
        // Each widget makes one Texture call for its hand: A and B with the first page, C with the
        // second.
        Assert.Equal(2, Surface.Calls.Count(call => call.Kind == DrawCallKind.Texture && ReferenceEquals(call.Texture, first)));
        Assert.Equal(1, Surface.Calls.Count(call => call.Kind == DrawCallKind.Texture && ReferenceEquals(call.Texture, second)));
    }

    [Fact]
    public void A_widget_without_a_skeleton_logs_what_it_needs_and_draws_nothing()
    {
        var root = NewRoot();
        // Capture starts before the widget is added, so a message logged at any point of its
        // start-up is caught.
        using var log = new LogCapture();
        Add<SkeletonAnimation>(root.Transform, "Empty");
        RunFrames(2);
        Assert.Contains(log.Problems, m => m.Contains("needs a skeleton JSON"));
        Assert.DoesNotContain(Surface.Calls, c => c.Kind == DrawCallKind.Triangles);
    }
}
