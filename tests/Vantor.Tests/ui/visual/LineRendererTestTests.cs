/*
 * Runs lineRendererTest on a node with a LineRenderer and checks the points it writes and the
 * scrolling of its texture. The points come from a quadratic Bézier curve between two control
 * points, whose middle point is their midpoint raised a little. Curve recomputes that formula
 * independently for comparison.
 */
using System.Numerics;
using Vexal;

namespace Vantor.Tests.ui.visual;

public sealed class LineRendererTestTests : ShellTest
{
    [Fact]
    public void The_line_holds_the_curve_points_from_t_one_twentieth_to_the_second_control_point()
    {
        var from = new Scenode("From");
        from.Transform.Position = new Vector3(0, 0, 0);
        var to = new Scenode("To");
        to.Transform.Position = new Vector3(4, 2, 1);
        var node = new Scenode("Arc");
        var line = node.AddComponent<LineRenderer>();
        var arc = node.AddComponent<lineRendererTest>();
        arc.controlPoints = [from.Transform, to.Transform];
        arc.layerOrder = 7;

        RunFrames(1);

        // The midpoint (2, 1, 0.5) raised by 0.1 in Y.
        var p1 = new Vector3(2, 1.1f, 0.5f);
        Assert.Equal(20, line.PositionCount);
        Assert.Equal(7, line.sortingOrder);
        // Index i holds t = (i + 1) / 20, so the line starts just past the first control point and
        // ends exactly on the second.
        AssertNear(Curve(1 / 20f, Vector3.Zero, p1, to.Transform.Position), line.GetPosition(0));
        Assert.NotEqual(Vector3.Zero, line.GetPosition(0));
        AssertNear(new Vector3(2, 1.05f, 0.5f), line.GetPosition(9));        // t = 1/2: the midpoint raised by half the bow
        AssertNear(to.Transform.Position, line.GetPosition(19));
        // Vector3 prints as "<x, y, z>", so this counts one logged position per point for the
        // single frame run.
        Assert.Equal(20, Log.Count(m => m.StartsWith('<')));
    }

    [Fact]
    public void The_texture_runs_along_the_line_at_the_scroll_speed()
    {
        var node = new Scenode("Arc");
        var line = node.AddComponent<LineRenderer>();
        var arc = node.AddComponent<lineRendererTest>();
        arc.controlPoints = [new Scenode("A").Transform, new Scenode("B").Transform];
        RunFrames(1);
        float before = line.Material.MainTextureOffset.X;

        RunFrames(60);

        // 60 frames are one second, so the offset falls by 0.5 per second.
        Assert.Equal(before - 0.5f, line.Material.MainTextureOffset.X, 3);
        Assert.Equal(0f, line.Material.MainTextureOffset.Y);
    }

    private static Vector3 Curve(float t, Vector3 p0, Vector3 p1, Vector3 p2) =>
        (1 - t) * (1 - t) * p0 + 2 * (1 - t) * t * p1 + t * t * p2;

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
