using System.Numerics;

namespace Vexal;

/// <summary>Settings and queries of the running engine's 2D physics (the XY plane).</summary>
public static class Physics2D
{
    /// <summary>Every layer except "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = -1;

    public static Vector2 Gravity
    {
        get => new(PhysicsWorld.Flat.Gravity.X, PhysicsWorld.Flat.Gravity.Y);
        set => PhysicsWorld.Flat.Gravity = new Vector3(value, 0);
    }

    /// <inheritdoc cref="PhysicsWorld.BounceThreshold"/>
    public static float BounceThreshold
    {
        get => PhysicsWorld.Flat.BounceThreshold;
        set => PhysicsWorld.Flat.BounceThreshold = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The bounce threshold cannot be negative.");
    }

    public static bool QueriesHitTriggers
    {
        get => PhysicsWorld.Flat.QueriesHitTriggers;
        set => PhysicsWorld.Flat.QueriesHitTriggers = value;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => PhysicsWorld.Flat.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => PhysicsWorld.Flat.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>The first collider containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => OverlapPointAll(point, layerMask).FirstOrDefault();

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Flat.ContainingPoint(new Vector3(point, 0), layerMask).Cast<Collider2D>().ToArray();

    /// <summary>
    /// The nearest collider along the ray in the plane within <paramref name="distance"/>. A collider that
    /// contains the origin is hit at distance 0; the hit's <see cref="RaycastHit2D.Collider"/> is null when nothing is.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = RaycastAll(origin, direction, distance, layerMask);
        return hits.Length > 0 ? hits[0] : default;
    }

    /// <summary>Every collider along the ray in the plane, nearest first.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        if (direction.LengthSquared() < PhysicsTolerances.ZeroLengthSquared)
            return [];
        var unit = Vector2.Normalize(direction);
        var world = PhysicsWorld.Flat;
        var start = new Vector3(origin, 0);
        var inside = world.ContainingPoint(start, layerMask).ToArray();
        var starting = inside.Select(c => new RaycastHit2D((Collider2D)c, origin, -unit, 0));
        var entered = world.CastRay(start, new Vector3(unit, 0), distance, layerMask)
            .Where(h => !inside.Contains(h.Collider))
            .Select(h => new RaycastHit2D((Collider2D)h.Collider, origin + unit * h.Distance, new Vector2(h.Normal.X, h.Normal.Y), h.Distance));
        return starting.Concat(entered).ToArray();
    }

    /// <summary>
    /// The nearest 2D collider a 3D ray passes through (such as a camera's ray through a screen point):
    /// each collider is taken at its object's z.
    /// </summary>
    public static RaycastHit2D GetRayIntersection(Ray ray, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        RaycastHit2D best = default;
        if (MathF.Abs(ray.Direction.Z) < PhysicsTolerances.ParallelRay)
            return best;
        float bestDistance = float.PositiveInfinity;
        foreach (var collider in PhysicsWorld.Flat.Colliders(layerMask).Cast<Collider2D>())
        {
            float along = (collider.Transform.Position.Z - ray.Origin.Z) / ray.Direction.Z;
            if (along < 0 || along > distance || along >= bestDistance)
                continue;
            var point = ray.GetPoint(along);
            if (!collider.OverlapPoint(new Vector2(point.X, point.Y)))
                continue;
            bestDistance = along;
            best = new RaycastHit2D(collider, new Vector2(point.X, point.Y), new Vector2(-ray.Direction.X, -ray.Direction.Y), along);
        }
        return best;
    }
}
