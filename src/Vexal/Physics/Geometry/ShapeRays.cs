/*
 * Finds where a ray first enters a box, sphere or capsule, giving the distance and the outward
 * surface normal. Cast picks the routine by shape kind and applies the distance limit afterwards.
 * Boxes are solved in their own frame by clipping the ray against three pairs of faces; rounded
 * shapes take the nearest entry among the cylinder side and the two end spheres. Distances are
 * true lengths only when the direction has unit length.
 */
using System.Numerics;

namespace Vexal;

/// <summary>Where a ray first enters a world shape.</summary>
internal static class ShapeRays
{
    /// <summary>
    /// The distance along the unit <paramref name="direction"/> at which the ray enters the shape, within
    /// <paramref name="maxDistance"/>. A ray that starts inside the shape does not hit it.
    /// </summary>
    public static bool Cast(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        bool hit = shape.Kind == ShapeKind.Box
            ? CastBox(shape, origin, direction, out distance, out normal)
            : CastRounded(shape, origin, direction, out distance, out normal);
        // On false, distance and normal may still describe a hit beyond the limit, so read them
        // only on true.
        return hit && distance <= maxDistance;
    }

    private static bool CastBox(in WorldShape box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        var o = box.ToLocal(origin);
        // Only the rotation is undone, which keeps the length, so distances found in the box's
        // frame hold in the world.
        var d = Vector3.Transform(direction, Quaternion.Conjugate(box.Rotation));
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        var enterNormal = Vector3.Zero;
        distance = 0;
        normal = default;
        for (int axis = 0; axis < 3; axis++)
        {
            float h = axis == 0 ? box.Half.X : axis == 1 ? box.Half.Y : box.Half.Z;
            float start = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float step = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            if (MathF.Abs(step) < PhysicsTolerances.ParallelRay)
            {
                // A ray parallel to these faces stays between them or never gets there. A planar
                // box has h = 0 on z, so a ray in its plane passes with start = 0.
                if (start < -h || start > h)
                    return false;
                continue;
            }
            // With h = 1, start = 3 and step = -1 this gives 4 and 2; the swap makes 2 the entry,
            // through the +1 face.
            float near = (-h - start) / step, far = (h - start) / step;
            float sign = -1;
            if (near > far)
            {
                (near, far) = (far, near);
                sign = 1;
            }
            if (near > enter)
            {
                enter = near;
                enterNormal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
            }
            exit = MathF.Min(exit, far);
            // The ray is inside only after its latest entry and before its earliest exit.
            if (enter > exit)
                return false;
        }
        // A negative entry means the origin is inside or the box lies behind.
        if (enter < 0 || float.IsNegativeInfinity(enter))
            return false;
        distance = enter;
        normal = box.DirectionToWorld(enterNormal);
        return true;
    }

    private static bool CastRounded(in WorldShape shape, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        // Needed because a ray starting mid-capsule could otherwise report the inner surface of an
        // end sphere.
        if (shape.Contains(origin))
            return false;
        float best = float.PositiveInfinity;
        var axis = shape.B - shape.A;
        float axisLength = axis.Length();
        if (axisLength > PhysicsTolerances.ZeroLength)
        {
            // The side of the capsule: the ray against the infinite cylinder, kept between the end caps.
            var unit = axis / axisLength;
            var relative = origin - shape.A;
            var dPerp = direction - unit * Vector3.Dot(direction, unit);
            var oPerp = relative - unit * Vector3.Dot(relative, unit);
            float a = dPerp.LengthSquared(), b = 2 * Vector3.Dot(dPerp, oPerp), c = oPerp.LengthSquared() - shape.Radius * shape.Radius;
            float discriminant = b * b - 4 * a * c;
            // A ray along the axis has a near 0 and can enter only through a cap.
            if (a > PhysicsTolerances.ZeroLengthSquared && discriminant >= 0)
            {
                float t = (-b - MathF.Sqrt(discriminant)) / (2 * a);
                float along = Vector3.Dot(relative + direction * t, unit);
                if (t >= 0 && along >= 0 && along <= axisLength)
                    best = t;
            }
        }
        foreach (var cap in (ReadOnlySpan<Vector3>)[shape.A, shape.B])
        {
            if (CastSphere(cap, shape.Radius, origin, direction, out float t) && t < best)
                best = t;
        }
        if (float.IsPositiveInfinity(best))
            return false;
        distance = best;
        var point = origin + direction * best;
        normal = Vector3.Normalize(point - Segments.ClosestOnSegment(shape.A, shape.B, point));
        return true;
    }

    private static bool CastSphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, out float distance)
    {
        var relative = origin - center;
        float b = Vector3.Dot(relative, direction);
        float c = relative.LengthSquared() - radius * radius;
        float discriminant = b * b - c;
        // The unit direction drops the quadratic's leading factor: from 3 away at radius 1, b = -3
        // and c = 8 give 2. The clamp avoids NaN on a miss.
        distance = -b - MathF.Sqrt(MathF.Max(discriminant, 0));
        return discriminant >= 0 && distance >= 0;
    }
}
