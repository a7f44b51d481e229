/*
 * Tests path geometry directly through TweenPath, and path and rotation tweens by running frames
 * on a transform. Each test gets a fresh _mover from the constructor. Tweens last 1 s, which is 60
 * frames, so a frame count reads as a share of the tween: 30 frames is halfway.
 */
using System.Numerics;

namespace Vexal.Tests.Tweening;

public sealed class PathTweenTests : EngineTest
{
    private static readonly Vector3[] Waypoints = [new(10, 10, 0), new(20, 0, 0), new(30, 10, 0)];

    private readonly Transform _mover;

    public PathTweenTests()
    {
        _mover = new Scenode("Mover").Transform;
        // This frame runs before any tween exists, so the tests' frame counts start at the tween's
        // creation.
        RunFrames(1);
    }

    private static void Near(Vector3 expected, Vector3 actual, float within = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < within, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(PathType.Linear)]
    [InlineData(PathType.CatmullRom)]
    public void A_path_passes_through_every_point_at_its_percentage(PathType type)
    {
        var path = new TweenPath(type, [Vector3.Zero, .. Waypoints]);

        // Percentages are shares of the path's length, so unequal segments give uneven steps; the
        // start counts as a point too.
        for (int i = 0; i < path.Points.Count; i++)
            Near(path.Points[i], path.PointAt(path.WaypointPercentages[i]));
        Assert.Equal(0f, path.WaypointPercentages[0]);
        Assert.Equal(1f, path.WaypointPercentages[^1]);
    }

    [Fact]
    public void A_CatmullRom_path_curves_through_the_hand_worked_point_where_a_linear_one_goes_straight()
    {
        Vector3[] points = [Vector3.Zero, new(10, 10, 0), new(20, 0, 0)];
        var linear = new TweenPath(PathType.Linear, points);
        var curve = new TweenPath(PathType.CatmullRom, points);

        // First segment, the start repeated as its own neighbour: at parameter 0.5 the curve is
        // 0.5 * (2 P1 + (P2 - P0) / 2 + (2 P0 - 5 P1 + 4 P2 - P3) / 4 + (3 P1 - P0 - 3 P2 + P3) / 8)
        // with P0 = P1 = (0, 0), P2 = (10, 10), P3 = (20, 0): (4.375, 5.625), off the line y = x.
        var handWorked = new Vector3(4.375f, 5.625f, 0);
        // PointAt takes a share of length, not the curve parameter, so the percentage for
        // parameter 0.5 is not known beforehand. The scan takes 501 samples over the first
        // segment, roughly 0.03 apart, which the 0.05 limit allows for.
        float nearest = Enumerable.Range(0, 501).Min(i => Vector3.Distance(handWorked, curve.PointAt(curve.WaypointPercentages[1] * i / 500f)));
        Assert.True(nearest < 0.05f, $"the curve passes {nearest} from {handWorked}");
        Near(new Vector3(5, 5, 0), linear.PointAt(linear.WaypointPercentages[1] / 2));
        Assert.True(curve.Length > linear.Length);
    }

    [Fact]
    public void A_path_tween_moves_at_constant_speed_from_where_the_transform_is()
    {
        _mover.LocalPosition = new Vector3(0, 0, 5);
        // The current position is the implied first point, giving two legs of 30 units. At 60
        // units a second that is one unit a frame: the corner at frame 30, the middle of the
        // second leg at 45.
        var tween = Tweens.PathLocal(_mover, [new Vector3(30, 0, 5), new Vector3(30, 30, 5)], 1f);

        RunFrames(30);
        Near(new Vector3(30, 0, 5), _mover.LocalPosition);
        RunFrames(15);
        Near(new Vector3(30, 15, 5), _mover.LocalPosition);
        RunFrames(15);
        Assert.True(tween.IsComplete);
        Near(new Vector3(30, 30, 5), _mover.LocalPosition);
    }

    [Theory]
    [InlineData(PathMode.Sidescroller2D, 10, 0f)]
    [InlineData(PathMode.Sidescroller2D, 50, 90f)]
    [InlineData(PathMode.TopDown2D, 10, 90f)]
    public void Looking_ahead_turns_the_transform_along_the_path(PathMode mode, int frames, float expectedDegrees)
    {
        // Along +X for the first half, then along +Y (side-scroller) or +Z (top-down).
        var turn = mode == PathMode.TopDown2D ? new Vector3(30, 0, 30) : new Vector3(30, 30, 0);
        // The corner comes at frame 30, so frames 10 and 50 lie well inside a leg and the short
        // look-ahead does not reach across the bend.
        Tweens.PathLocal(_mover, [new Vector3(30, 0, 0), turn], 1f).SetLookAhead(0.01f, mode);

        RunFrames(frames);

        var axis = mode == PathMode.TopDown2D ? Vector3.UnitZ : Vector3.UnitX;
        var facing = Vector3.Transform(axis, _mover.LocalRotation);
        // The side-scroller angle is measured from +X towards +Y, the top-down one from +Z towards
        // +X, so moving along +X reads as 0 in one and 90 in the other.
        float angle = mode == PathMode.TopDown2D ? MathF.Atan2(facing.X, facing.Z) : MathF.Atan2(facing.Y, facing.X);
        Assert.Equal(expectedDegrees, angle * 180 / MathF.PI, 1);
    }

    [Fact]
    public void A_full_3D_look_ahead_points_the_forward_axis_along_the_path()
    {
        Tweens.PathLocal(_mover, [new Vector3(0, 0, 30), new Vector3(0, 30, 30)], 1f).SetLookAhead(0.01f);

        RunFrames(10);
        Near(Vector3.UnitZ, _mover.Forward);
        // The second leg goes straight up, so forward must follow even when it lies along the
        // world's Y axis.
        RunFrames(40);
        Near(Vector3.UnitY, _mover.Forward);
    }

    /// <summary>
    /// All rows start at 10 degrees. Fast treats 370 as 10 and does not turn; FastBeyond360 covers
    /// the full 360, so halfway is 190; LocalAxisAdd adds half of 90 to reach 55.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Fast, 370f, 10f)]
    [InlineData(RotateMode.FastBeyond360, 370f, 190f)]
    [InlineData(RotateMode.LocalAxisAdd, 90f, 55f)]
    public void Rotate_modes_spin_past_a_whole_turn_or_add_to_the_start(RotateMode mode, float given, float halfwayZ)
    {
        _mover.LocalEulerAngles = new Vector3(0, 0, 10);
        Tweens.RotateLocal(_mover, new Vector3(0, 0, given), 1f, Ease.Linear, mode);

        RunFrames(30);
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, halfwayZ * MathF.PI / 180);
        // q and -q are the same rotation, hence the absolute value; 0.9999 allows about 1.6
        // degrees of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(q, _mover.LocalRotation)) > 0.9999f, $"halfway rotation {_mover.LocalEulerAngles}");
    }
}
