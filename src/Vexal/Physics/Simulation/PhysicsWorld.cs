using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vexal;

/// <summary>
/// The colliders and bodies of one engine in one dimension (3D, or the planar 2D world), with their settings
/// and queries. Each fixed step, after the behaviours' fixed updates, it moves the bodies and reports contacts.
/// </summary>
internal sealed partial class PhysicsWorld
{
    private static readonly ConditionalWeakTable<Engine, PhysicsWorld[]> s_worlds = new();

    private readonly List<ISimCollider> _colliders = [];
    private readonly List<ISimBody> _bodies = [];
    private readonly uint[] _ignoredLayers = new uint[Layers.Count];
    private readonly ContactTracker _tracker = new();

    private PhysicsWorld(bool planar)
    {
        Planar = planar;
    }

    /// <summary>The 3D world of the running engine.</summary>
    public static PhysicsWorld Spatial => Of(Engine.Require(), planar: false);

    /// <summary>The 2D world of the running engine.</summary>
    public static PhysicsWorld Flat => Of(Engine.Require(), planar: true);

    /// <summary>The running engine's world, or null when no engine runs (for unregistering during shutdown).</summary>
    public static PhysicsWorld? CurrentOrNull(bool planar) => Engine.Current is { } engine ? Of(engine, planar) : null;

    private static PhysicsWorld Of(Engine engine, bool planar) => s_worlds.GetValue(engine, static e =>
    {
        PhysicsWorld[] worlds = [new(planar: false), new(planar: true)];
        e.FixedStepped += () =>
        {
            float seconds = (float)e.Clock.FixedDeltaTime;
            foreach (var world in worlds)
                world.Step(seconds);
        };
        return worlds;
    })[planar ? 1 : 0];

    public bool Planar { get; }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Contacts closing slower than this (units per second) do not bounce, so resting bodies settle.</summary>
    public float BounceThreshold { get; set; } = 2f;

    /// <summary>Whether ray casts and point queries report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public void Add(ISimCollider collider)
    {
        if (!_colliders.Contains(collider))
            _colliders.Add(collider);
    }

    public void Remove(ISimCollider collider) => _colliders.Remove(collider);

    public void Add(ISimBody body)
    {
        if (!_bodies.Contains(body))
            _bodies.Add(body);
    }

    public void Remove(ISimBody body) => _bodies.Remove(body);

    /// <summary>Adds the body to the running engine's world of its kind, or takes it out of the current one.</summary>
    public static void Enlist(ISimBody body, bool planar, bool on)
    {
        if (on)
            Of(Engine.Require(), planar).Add(body);
        else
            CurrentOrNull(planar)?.Remove(body);
    }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        SetBit(layerA, layerB, ignore);
        SetBit(layerB, layerA, ignore);
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        return (_ignoredLayers[layerA] & (1u << layerB)) != 0;
    }

    private bool LayersCollide(ISimCollider a, ISimCollider b) =>
        (_ignoredLayers[a.Component.Scenode.Layer] & (1u << b.Component.Scenode.Layer)) == 0;

    private void SetBit(int row, int column, bool on)
    {
        if (on)
            _ignoredLayers[row] |= 1u << column;
        else
            _ignoredLayers[row] &= ~(1u << column);
    }

    private static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or >= Layers.Count)
            throw new ArgumentOutOfRangeException(name, $"Layer {layer} is outside 0..{Layers.Count - 1}.");
    }

    /// <summary>Every collider the ray enters within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>, nearest first.</summary>
    public List<(ISimCollider Collider, float Distance, Vector3 Normal)> CastRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        var hits = new List<(ISimCollider, float, Vector3)>();
        if (direction.LengthSquared() < PhysicsTolerances.ZeroLengthSquared || maxDistance < 0)
            return hits;
        direction = Vector3.Normalize(direction);
        foreach (var collider in Colliders(layerMask))
        {
            var shape = collider.BuildShape();
            if (ShapeRays.Cast(shape, origin, direction, maxDistance, out float distance, out var normal))
                hits.Add((collider, distance, normal));
        }
        hits.Sort(static (a, b) => a.Item2.CompareTo(b.Item2));
        return hits;
    }

    /// <summary>The colliders that contain <paramref name="point"/>.</summary>
    public IEnumerable<ISimCollider> ContainingPoint(Vector3 point, int layerMask) =>
        Colliders(layerMask).Where(c => c.BuildShape().Contains(point)).ToArray();

    /// <summary>The enabled colliders on the layers of <paramref name="layerMask"/> that queries may report.</summary>
    public IEnumerable<ISimCollider> Colliders(int layerMask) =>
        _colliders.Where(c => c.Component.IsAlive && (layerMask & (1 << c.Component.Scenode.Layer)) != 0 && (QueriesHitTriggers || !c.IsTrigger)).ToArray();
}
