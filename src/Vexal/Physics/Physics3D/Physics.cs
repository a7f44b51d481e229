using System.Numerics;

namespace Vexal;

/// <summary>Settings and queries of the running engine's 3D physics.</summary>
public static class Physics
{
    /// <summary>Every layer except "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = -1;

    public static Vector3 Gravity
    {
        get => PhysicsWorld.Spatial.Gravity;
        set => PhysicsWorld.Spatial.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld.BounceThreshold"/>
    public static float BounceThreshold
    {
        get => PhysicsWorld.Spatial.BounceThreshold;
        set => PhysicsWorld.Spatial.BounceThreshold = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The bounce threshold cannot be negative.");
    }

    public static bool QueriesHitTriggers
    {
        get => PhysicsWorld.Spatial.QueriesHitTriggers;
        set => PhysicsWorld.Spatial.QueriesHitTriggers = value;
    }

    /// <summary>Makes colliders on the two layers pass through each other (and report nothing), or collide again.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => PhysicsWorld.Spatial.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => PhysicsWorld.Spatial.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>. Rays starting inside a collider do not hit it.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = PhysicsWorld.Spatial.CastRay(ray.Origin, ray.Direction, maxDistance, layerMask);
        hit = hits.Count > 0 ? ToHit(ray, hits[0]) : default;
        return hits.Count > 0;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Every collider the ray enters, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Spatial.CastRay(ray.Origin, ray.Direction, maxDistance, layerMask).Select(h => ToHit(ray, h)).ToArray();

    private static RaycastHit ToHit(Ray ray, (ISimCollider Collider, float Distance, Vector3 Normal) hit) =>
        new((Collider)hit.Collider, ray.GetPoint(hit.Distance), hit.Normal, hit.Distance);
}
