using System.Numerics;

namespace Vexal;

/// <summary>Where two shapes touch: <see cref="Normal"/> points from the second shape to the first (the way the first must move to separate), <see cref="Depth"/> is positive when they overlap.</summary>
internal readonly record struct Contact(Vector3 Normal, float Depth, Vector3 Point)
{
    public Contact Flipped() => this with { Normal = -Normal };
}

/// <summary>Exact contact tests between pairs of world shapes.</summary>
internal static class Narrowphase
{
    /// <summary>Golden-section steps along a segment: 32 narrow it to 0.618^32 (about 2e-7) of its length, below float resolution.</summary>
    private const int SearchSteps = 32;

    /// <summary>Cross products of edges shorter than this come from nearly parallel edges: their direction is noise, and the face axes already test such boxes.</summary>
    private const float EdgeAxisMinLength = 1e-5f;

    /// <summary>An edge axis wins only with 5% less overlap than a face axis, so near ties keep a face normal, which stays steady from step to step.</summary>
    private const float EdgeAxisPenalty = 1.05f;

    /// <summary>Added to an edge axis's score with <see cref="EdgeAxisPenalty"/>, so that even at zero overlap a face axis wins the tie.</summary>
    private const float EdgeAxisBias = 1e-4f;

    /// <summary>Corners this far beyond the other box (past the margin) still count as inside it, so corners lying on its faces are not lost to rounding.</summary>
    private const float CornerSlack = 1e-4f;

    private static readonly float s_goldenRatio = (MathF.Sqrt(5f) - 1f) / 2f;

    /// <summary>Whether the shapes touch, a gap of up to <paramref name="margin"/> counting as touching.</summary>
    public static bool Touch(in WorldShape a, in WorldShape b, float margin, out Contact contact)
    {
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Rounded, ShapeKind.Rounded):
                return RoundedRounded(a, b, margin, out contact);
            case (ShapeKind.Rounded, ShapeKind.Box):
                return RoundedBox(a, b, margin, out contact);
            case (ShapeKind.Box, ShapeKind.Rounded):
                bool touching = RoundedBox(b, a, margin, out var reversed);
                contact = reversed.Flipped();
                return touching;
            default:
                return BoxBox(a, b, margin, out contact);
        }
    }

    private static bool RoundedRounded(in WorldShape a, in WorldShape b, float margin, out Contact contact)
    {
        var (p, q) = Segments.ClosestBetween(a.A, a.B, b.A, b.B);
        var offset = p - q;
        float distance = offset.Length();
        float reach = a.Radius + b.Radius;
        if (distance > reach + margin)
        {
            contact = default;
            return false;
        }
        var normal = distance > PhysicsTolerances.ZeroLength ? offset / distance : Fallback(a.Center - b.Center);
        contact = new Contact(normal, reach - distance, q + normal * b.Radius);
        return true;
    }

    /// <summary>A rounded shape against a box, worked out in the box's frame.</summary>
    private static bool RoundedBox(in WorldShape rounded, in WorldShape box, float margin, out Contact contact)
    {
        var start = box.ToLocal(rounded.A);
        var end = box.ToLocal(rounded.B);
        var half = box.Half;
        float t = start == end ? 0f : ClosestParameter(start, end, half);
        var p = Vector3.Lerp(start, end, t);
        var q = Vector3.Clamp(p, -half, half);
        var offset = p - q;
        float distanceSquared = offset.LengthSquared();
        float radius = rounded.Radius;
        Vector3 normal, point;
        float depth;
        if (distanceSquared > PhysicsTolerances.ZeroLengthSquared)
        {
            float distance = MathF.Sqrt(distanceSquared);
            if (distance > radius + margin)
            {
                contact = default;
                return false;
            }
            normal = offset / distance;
            depth = radius - distance;
            point = q;
        }
        else
        {
            // The core is inside the box: push out through the face that needs the least travel.
            depth = float.MaxValue;
            normal = Vector3.UnitY;
            point = p;
            int axes = box.Planar ? 2 : 3;
            for (int i = 0; i < axes; i++)
            {
                float h = Component(half, i);
                float outPositive = h + radius - MathF.Min(Component(start, i), Component(end, i));
                float outNegative = h + radius + MathF.Max(Component(start, i), Component(end, i));
                if (outPositive < depth)
                {
                    depth = outPositive;
                    normal = Axis(i);
                    point = WithComponent(p, i, h);
                }
                if (outNegative < depth)
                {
                    depth = outNegative;
                    normal = -Axis(i);
                    point = WithComponent(p, i, -h);
                }
            }
        }
        contact = new Contact(box.DirectionToWorld(normal), depth, box.ToWorld(point));
        return true;
    }

    /// <summary>The segment parameter nearest the box; the distance along a segment to a convex box has one minimum.</summary>
    private static float ClosestParameter(Vector3 start, Vector3 end, Vector3 half)
    {
        float low = 0, high = 1;
        for (int i = 0; i < SearchSteps; i++)
        {
            float m1 = high - (high - low) * s_goldenRatio;
            float m2 = low + (high - low) * s_goldenRatio;
            if (DistanceSquaredToBox(Vector3.Lerp(start, end, m1), half) <= DistanceSquaredToBox(Vector3.Lerp(start, end, m2), half))
                high = m2;
            else
                low = m1;
        }
        return (low + high) * 0.5f;
    }

    private static float DistanceSquaredToBox(Vector3 p, Vector3 half) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -half, half));

    /// <summary>Separating-axis test of two oriented boxes; the axis of least overlap gives the normal, face axes preferred.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, float margin, out Contact contact)
    {
        contact = default;
        Span<Vector3> axesA = [a.DirectionToWorld(Vector3.UnitX), a.DirectionToWorld(Vector3.UnitY), a.DirectionToWorld(Vector3.UnitZ)];
        Span<Vector3> axesB = [b.DirectionToWorld(Vector3.UnitX), b.DirectionToWorld(Vector3.UnitY), b.DirectionToWorld(Vector3.UnitZ)];
        var between = a.Center - b.Center;
        float bestScore = float.MaxValue, bestOverlap = 0;
        var bestAxis = Vector3.UnitY;
        int faceAxes = a.Planar ? 2 : 3;

        for (int i = 0; i < faceAxes; i++)
        {
            if (!TryAxis(axesA[i], isFace: true, a, b, axesA, axesB, between, margin, ref bestScore, ref bestOverlap, ref bestAxis)
                || !TryAxis(axesB[i], isFace: true, a, b, axesA, axesB, between, margin, ref bestScore, ref bestOverlap, ref bestAxis))
                return false;
        }
        if (!a.Planar)
        {
            for (int i = 0; i < 3; i++)
            {
                for (int j = 0; j < 3; j++)
                {
                    if (!TryAxis(Vector3.Cross(axesA[i], axesB[j]), isFace: false, a, b, axesA, axesB, between, margin, ref bestScore, ref bestOverlap, ref bestAxis))
                        return false;
                }
            }
        }
        contact = new Contact(bestAxis, bestOverlap, ContactPoint(a, b, bestAxis, margin));
        return true;
    }

    private static bool TryAxis(Vector3 axis, bool isFace, in WorldShape a, in WorldShape b, ReadOnlySpan<Vector3> axesA, ReadOnlySpan<Vector3> axesB,
        Vector3 between, float margin, ref float bestScore, ref float bestOverlap, ref Vector3 bestAxis)
    {
        float length = axis.Length();
        if (length < EdgeAxisMinLength)
            return true;
        axis /= length;
        float along = Vector3.Dot(between, axis);
        float overlap = Reach(a.Half, axesA, axis) + Reach(b.Half, axesB, axis) - MathF.Abs(along);
        if (overlap < -margin)
            return false;
        float score = isFace ? overlap : overlap * EdgeAxisPenalty + EdgeAxisBias;
        if (score < bestScore)
        {
            bestScore = score;
            bestOverlap = overlap;
            bestAxis = along < 0 ? -axis : axis;
        }
        return true;
    }

    private static float Reach(Vector3 half, ReadOnlySpan<Vector3> axes, Vector3 direction) =>
        half.X * MathF.Abs(Vector3.Dot(axes[0], direction)) + half.Y * MathF.Abs(Vector3.Dot(axes[1], direction)) + half.Z * MathF.Abs(Vector3.Dot(axes[2], direction));

    /// <summary>The average of the corners of each box that lie in the other; for edge-on contacts, the middle of the two nearest corners.</summary>
    private static Vector3 ContactPoint(in WorldShape a, in WorldShape b, Vector3 normal, float margin)
    {
        var sum = Vector3.Zero;
        int count = 0;
        AddCornersInside(a, b, margin, ref sum, ref count);
        AddCornersInside(b, a, margin, ref sum, ref count);
        if (count > 0)
            return sum / count;
        return (Support(a, -normal) + Support(b, normal)) * 0.5f;
    }

    private static void AddCornersInside(in WorldShape corners, in WorldShape container, float margin, ref Vector3 sum, ref int count)
    {
        var limit = container.Half + new Vector3(margin + CornerSlack);
        for (int i = 0; i < 8; i++)
        {
            var corner = corners.ToWorld(Corner(corners.Half, i));
            var local = container.ToLocal(corner);
            if (MathF.Abs(local.X) <= limit.X && MathF.Abs(local.Y) <= limit.Y && MathF.Abs(local.Z) <= limit.Z)
            {
                sum += corner;
                count++;
            }
        }
    }

    private static Vector3 Support(in WorldShape box, Vector3 direction)
    {
        var local = Vector3.Transform(direction, Quaternion.Conjugate(box.Rotation));
        return box.ToWorld(new Vector3(MathF.CopySign(box.Half.X, local.X), MathF.CopySign(box.Half.Y, local.Y), MathF.CopySign(box.Half.Z, local.Z)));
    }

    private static Vector3 Corner(Vector3 half, int index) =>
        new((index & 1) == 0 ? -half.X : half.X, (index & 2) == 0 ? -half.Y : half.Y, (index & 4) == 0 ? -half.Z : half.Z);

    private static Vector3 Fallback(Vector3 direction) =>
        direction.LengthSquared() > PhysicsTolerances.ZeroLengthSquared ? Vector3.Normalize(direction) : Vector3.UnitY;

    private static float Component(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 WithComponent(Vector3 v, int i, float value) => i switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
}
