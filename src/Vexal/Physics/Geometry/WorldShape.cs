using System.Numerics;

namespace Vexal;

internal enum ShapeKind
{
    /// <summary>All points within <see cref="WorldShape.Radius"/> of the segment A–B: a sphere when A equals B, else a capsule.</summary>
    Rounded,

    /// <summary>An oriented box around <see cref="WorldShape.Center"/>.</summary>
    Box,
}

/// <summary>
/// A collider's shape in world space, rebuilt from its transform at each step. Planar shapes belong to the
/// 2D world: they lie in the z = 0 plane, boxes have no depth, and contacts between them stay in the plane.
/// </summary>
internal readonly struct WorldShape
{
    private WorldShape(ShapeKind kind, Vector3 a, Vector3 b, float radius, Vector3 center, Quaternion rotation, Vector3 half, bool planar)
    {
        Kind = kind;
        A = a;
        B = b;
        Radius = radius;
        Center = center;
        Rotation = rotation;
        Half = half;
        Planar = planar;
    }

    public ShapeKind Kind { get; }
    public Vector3 A { get; }
    public Vector3 B { get; }
    public float Radius { get; }
    public Vector3 Center { get; }
    public Quaternion Rotation { get; }
    public Vector3 Half { get; }
    public bool Planar { get; }

    public static WorldShape Sphere(Vector3 center, float radius, bool planar = false) =>
        new(ShapeKind.Rounded, center, center, MathF.Abs(radius), center, Quaternion.Identity, Vector3.Zero, planar);

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius) =>
        new(ShapeKind.Rounded, a, b, MathF.Abs(radius), (a + b) * 0.5f, Quaternion.Identity, Vector3.Zero, planar: false);

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half, bool planar = false) =>
        new(ShapeKind.Box, center, center, 0, center, Quaternion.Normalize(rotation), Vector3.Abs(half), planar);

    public WorldShape Translated(Vector3 delta) => new(Kind, A + delta, B + delta, Radius, Center + delta, Rotation, Half, Planar);

    /// <summary>Half the thinnest dimension: how far the shape may move in one sub-step without skipping over a thin obstacle.</summary>
    public float Thickness => Kind == ShapeKind.Rounded
        ? Radius
        : Planar ? MathF.Min(Half.X, Half.Y) : MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z));

    public Aabb Bounds
    {
        get
        {
            if (Kind == ShapeKind.Rounded)
            {
                var r = new Vector3(Radius);
                return new Aabb(Vector3.Min(A, B) - r, Vector3.Max(A, B) + r);
            }
            var m = Matrix4x4.CreateFromQuaternion(Rotation);
            var extent = new Vector3(
                MathF.Abs(m.M11) * Half.X + MathF.Abs(m.M21) * Half.Y + MathF.Abs(m.M31) * Half.Z,
                MathF.Abs(m.M12) * Half.X + MathF.Abs(m.M22) * Half.Y + MathF.Abs(m.M32) * Half.Z,
                MathF.Abs(m.M13) * Half.X + MathF.Abs(m.M23) * Half.Y + MathF.Abs(m.M33) * Half.Z);
            return new Aabb(Center - extent, Center + extent);
        }
    }

    /// <summary>A world point in the box's own frame (centre at the origin, axes along its sides).</summary>
    public Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - Center, Quaternion.Conjugate(Rotation));

    public Vector3 ToWorld(Vector3 local) => Center + Vector3.Transform(local, Rotation);

    public Vector3 DirectionToWorld(Vector3 local) => Vector3.Transform(local, Rotation);

    public bool Contains(Vector3 point)
    {
        if (Kind == ShapeKind.Rounded)
            return Vector3.DistanceSquared(point, Segments.ClosestOnSegment(A, B, point)) <= Radius * Radius;
        var local = ToLocal(point);
        return MathF.Abs(local.X) <= Half.X && MathF.Abs(local.Y) <= Half.Y && (Planar || MathF.Abs(local.Z) <= Half.Z);
    }
}

/// <summary>An axis-aligned box, for cheap rejection before exact tests.</summary>
internal readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    public bool Overlaps(Aabb other, float margin) =>
        Min.X - margin <= other.Max.X && other.Min.X - margin <= Max.X
        && Min.Y - margin <= other.Max.Y && other.Min.Y - margin <= Max.Y
        && Min.Z - margin <= other.Max.Z && other.Min.Z - margin <= Max.Z;
}
