using System.Numerics;

namespace Vexal;

/// <summary>
/// Moves a transform's local position along a path that starts where the transform is when the tween
/// begins and runs through the waypoints, at constant speed. With <see cref="SetLookAhead"/> it also
/// turns the transform to face the point a share of the path ahead, as its <see cref="PathMode"/> says.
/// </summary>
public sealed class PathTweener : Tweener
{
    private readonly Transform _transform;
    private readonly Vector3[] _waypoints;

    internal PathTweener(Transform transform, Vector3[] waypoints, float duration, PathType type) : base(transform, duration)
    {
        if (waypoints.Length == 0)
            throw new ArgumentException("A path tween needs at least one waypoint.", nameof(waypoints));
        if (!Enum.IsDefined(type))
            throw new ArgumentOutOfRangeException(nameof(type), type, "Path types are 0 (linear) and 1 (Catmull-Rom).");
        _transform = transform;
        _waypoints = waypoints;
        PathType = type;
    }

    public PathType PathType { get; }

    public PathMode PathMode { get; private set; }

    /// <summary>The share of the path (0..1) ahead of the transform that it faces.</summary>
    public float LookAhead { get; private set; }

    /// <summary>The path, once the tween has begun (it starts at the transform's position then).</summary>
    public TweenPath? Path { get; private set; }

    /// <summary>Turns the transform each step to face the point <paramref name="lookAhead"/> (a share of the path, 0..1) ahead.</summary>
    public PathTweener SetLookAhead(float lookAhead, PathMode mode = PathMode.Full3D)
    {
        if (!(lookAhead >= 0 && lookAhead <= 1))
            throw new ArgumentOutOfRangeException(nameof(lookAhead), lookAhead, "The look-ahead is a share of the path, from 0 to 1.");
        if (!Enum.IsDefined(mode))
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "Path modes are 0 (ignore) to 3 (side-scroller 2D).");
        LookAhead = lookAhead;
        PathMode = mode;
        return this;
    }

    protected override void Begin() => Path = new TweenPath(PathType, [_transform.LocalPosition, .. _waypoints]);

    protected override void Apply(float progress)
    {
        var path = Path!;
        // Incremental repeats go on from the end by the path's whole change.
        float whole = MathF.Floor(progress);
        float share = progress - whole;
        if (progress >= 1 && share == 0)
        {
            whole -= 1;
            share = 1;
        }
        var offset = (path.Points[^1] - path.Points[0]) * Math.Max(0, whole);
        var position = path.PointAt(share) + offset;
        _transform.LocalPosition = position;
        if (PathMode != PathMode.Ignore)
            Face(path, share);
    }

    private void Face(TweenPath path, float share)
    {
        float step = Math.Max(LookAhead, 1e-3f);
        var here = path.PointAt(share);
        var direction = share + step <= 1 ? path.PointAt(share + step) - here : here - path.PointAt(share - step);
        if (direction.LengthSquared() < 1e-12f)
            return;
        _transform.LocalRotation = PathMode switch
        {
            PathMode.Sidescroller2D => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(direction.Y, direction.X)),
            PathMode.TopDown2D => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z)),
            _ => LookRotation(Vector3.Normalize(direction)),
        };
    }

    /// <summary>The rotation that turns +Z to <paramref name="forward"/> keeping +Y as near up as it can.</summary>
    private static Quaternion LookRotation(Vector3 forward)
    {
        var up = MathF.Abs(Vector3.Dot(forward, Vector3.UnitY)) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var trueUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, trueUp.X, trueUp.Y, trueUp.Z, 0, forward.X, forward.Y, forward.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}
