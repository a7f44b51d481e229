/*
 * Advances the world by one fixed step: velocities first, then positions, then contact messages.
 * Step accelerates the bodies, snapshots the colliders as entries, moves the non-kinematic bodies
 * one after another and hands the final touching pairs to the tracker. Within a step the entries'
 * shapes are what contacts are tested against, so any change of position must move both the shapes
 * and the transform. Impacts resolved on the way are remembered, so that the messages can carry
 * the velocities from before the collision.
 */
using System.Numerics;

namespace Vexal;

internal sealed partial class PhysicsWorld
{
    /// <summary>Gaps up to this wide still count as touching, so resting bodies keep reporting their contact.</summary>
    public const float ContactOffset = 0.01f;

    /// <summary>The most sub-steps one body takes in one step; a body moves at most half its thickness per sub-step.</summary>
    public const int MaxSubSteps = 256;

    /// <summary>The share of its thinnest solid shape a body moves in one sub-step: half, so an overlap is always caught before the body could pass through.</summary>
    private const float SubStepShare = 0.5f;

    /// <summary>Below this sliding speed the static friction holds instead of the dynamic one.</summary>
    private const float StaticSpeed = 0.05f;

    private readonly List<Entry> _entries = [];
    /// <summary>
    /// Holds the same Entry objects as _entries, so a shape moved through one collection is also
    /// moved in the other.
    /// </summary>
    private readonly Dictionary<ISimBody, List<Entry>> _byBody = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The first impact of each pair in the current step, stored as the pair's first collider sees
    /// it.
    /// </summary>
    private readonly Dictionary<PairKey, ContactReport> _impacts = [];

    /// <summary>A collider during one step: its shape kept up to date as its body moves.</summary>
    private sealed class Entry(ISimCollider collider, ISimBody? body, WorldShape shape)
    {
        public ISimCollider Collider { get; } = collider;
        public ISimBody? Body { get; } = body;
        public bool Solid { get; } = !collider.IsTrigger;
        public WorldShape Shape { get; private set; } = shape;
        public Aabb Bounds { get; private set; } = shape.Bounds;

        /// <summary>
        /// Shifting the old bounds is enough because bodies only translate after the entries are
        /// built; a rotation here would need new bounds.
        /// </summary>
        public void Move(Vector3 delta)
        {
            Shape = Shape.Translated(delta);
            Bounds = new Aabb(Bounds.Min + delta, Bounds.Max + delta);
        }
    }

    private void Step(float seconds)
    {
        foreach (var body in _bodies.ToArray())
        {
            if (body.Component.IsAlive)
                Accelerate(body, seconds);
        }
        // Must follow Accelerate, which turns the bodies, so that the shapes are built with the
        // new rotation.
        CollectEntries();
        foreach (var (body, own) in _byBody)
        {
            if (!body.IsKinematic && body.Component.IsAlive)
                Move(body, own, seconds);
        }
        // Messages go out last, when all positions are written and the loops over bodies and
        // entries are over. The impacts are read here and so are cleared only afterwards.
        _tracker.Report(FindTouchingPairs());
        _impacts.Clear();
    }

    /// <summary>Applies gravity, added forces and drag to the velocities, and turns the body by its angular velocity.</summary>
    private void Accelerate(ISimBody body, float seconds)
    {
        var motion = body.Motion;
        if (body.IsKinematic)
        {
            // Drops the forces gathered while kinematic, so they do not all act at once when the
            // body becomes dynamic again.
            motion.ClearPending();
            return;
        }
        var velocity = motion.Velocity + Gravity * body.GravityScale * seconds + motion.TakeChange(seconds);
        // Dividing keeps the direction however large the drag is: with drag 1 and a step of 0.02,
        // a speed of 10 becomes 10 / 1.02, about 9.8. The freedom factor then zeroes the frozen
        // axes.
        motion.Velocity = velocity / (1 + body.Drag * seconds) * body.PositionFreedom;
        var spin = motion.AngularVelocity / (1 + body.AngularDrag * seconds) * body.RotationFreedom;
        motion.AngularVelocity = spin;
        float rate = spin.Length();
        if (rate > PhysicsTolerances.ZeroLength)
        {
            var transform = body.Component.Transform;
            // The new turn is multiplied on the left, so it acts about the world axes, as the
            // angular velocity is defined.
            transform.Rotation = Quaternion.CreateFromAxisAngle(spin / rate, rate * seconds) * transform.Rotation;
        }
    }

    private void CollectEntries()
    {
        _entries.Clear();
        _byBody.Clear();
        foreach (var body in _bodies)
        {
            // Bodies without colliders get a list as well, because Step moves just the bodies
            // found in this dictionary.
            if (body.Component.IsAlive)
                _byBody[body] = [];
        }
        foreach (var collider in _colliders)
        {
            if (!collider.Component.IsAlive)
                continue;
            var body = collider.FindBody();
            // A collider whose body is not taking part in this step is treated as static.
            if (body is not null && !_byBody.ContainsKey(body))
                body = null;
            var entry = new Entry(collider, body, collider.BuildShape());
            _entries.Add(entry);
            if (body is not null)
                _byBody[body].Add(entry);
        }
    }

    /// <summary>Moves a body by its velocity in sub-steps short enough that it cannot pass through anything, resolving contacts after each.</summary>
    private void Move(ISimBody body, List<Entry> own, float seconds)
    {
        var motion = body.Motion;
        float thickness = float.PositiveInfinity;
        foreach (var entry in own)
        {
            if (entry.Solid)
                thickness = MathF.Min(thickness, entry.Shape.Thickness);
        }
        float travel = motion.Velocity.Length() * seconds;
        // With travel 0.2 and thickness 0.25 a slice may cover 0.125, so 1.6 rounds up to 2
        // sub-steps. A body without solid shapes keeps infinite thickness and moves in one go.
        // Beyond MaxSubSteps the slices grow longer instead.
        int steps = travel > 0 && thickness is > 0 and < float.PositiveInfinity
            ? (int)Math.Clamp(MathF.Ceiling(travel / (thickness * SubStepShare)), 1, MaxSubSteps)
            : 1;
        float slice = seconds / steps;
        var transform = body.Component.Transform;
        var position = transform.Position;
        for (int i = 0; i < steps; i++)
        {
            // Read again for each sub-step, so after an impact the rest of the step follows the
            // changed velocity.
            var delta = motion.Velocity * slice;
            if (delta != Vector3.Zero)
            {
                foreach (var entry in own)
                    entry.Move(delta);
                position += delta;
            }
            ResolveContacts(body, own, ref position);
        }
        transform.Position = position;
    }

    private void ResolveContacts(ISimBody body, List<Entry> own, ref Vector3 position)
    {
        foreach (var mine in own)
        {
            if (!mine.Solid)
                continue;
            foreach (var other in _entries)
            {
                // The body here is never null, so this skips its own colliders but keeps static
                // ones. The cheap bounds test comes before the exact shape test.
                if (!other.Solid || ReferenceEquals(other.Body, body) || !mine.Bounds.Overlaps(other.Bounds, 0) || !LayersCollide(mine.Collider, other.Collider))
                    continue;
                if (Narrowphase.Touch(mine.Shape, other.Shape, 0, out var contact) && contact.Depth > 0)
                    Resolve(body, own, mine, other, contact, ref position);
            }
        }
    }

    /// <summary>Pushes the pair apart (by their masses) and exchanges the impulse that stops the approach, with bounce and friction.</summary>
    private void Resolve(ISimBody body, List<Entry> own, Entry mine, Entry other, Contact contact, ref Vector3 position)
    {
        // Static and kinematic colliders get an inverse mass of 0: they are not pushed, and this
        // body takes the whole correction.
        var otherBody = other.Body is { IsKinematic: false } dynamic ? dynamic : null;
        float inverseMass = 1f / body.Mass;
        float otherInverseMass = otherBody is null ? 0f : 1f / otherBody.Mass;
        float totalInverse = inverseMass + otherInverseMass;
        // The lighter body moves further: masses 1 and 3 give inverses 1 and 1/3, so the body of
        // mass 1 takes 0.75 of the depth.
        float share = inverseMass / totalInverse;
        var n = contact.Normal;

        var push = n * (contact.Depth * share) * body.PositionFreedom;
        foreach (var entry in own)
            entry.Move(push);
        position += push;
        if (otherBody is not null)
        {
            var otherPush = -n * (contact.Depth * (1 - share)) * otherBody.PositionFreedom;
            foreach (var entry in _byBody[otherBody])
                entry.Move(otherPush);
            // Written straight to the transform, because the other body's own Move reads its
            // starting position from there.
            otherBody.Component.Transform.Position += otherPush;
        }

        var velocity = body.Motion.Velocity;
        // A kinematic body's velocity counts here even though the impulse cannot change it.
        var otherVelocity = other.Body?.Motion.Velocity ?? Vector3.Zero;
        var relative = velocity - otherVelocity;
        float closing = Vector3.Dot(relative, n);
        // The normal points toward this body, so a negative value means approach. A pair already
        // separating is pushed apart but gets no impulse.
        if (closing >= 0)
            return;
        var a = mine.Collider.Surface;
        var b = other.Collider.Surface;
        float bounce = -closing >= BounceThreshold ? PhysicsMaterial.Combine(a.bounciness, a.bounceCombine, b.bounciness, b.bounceCombine) : 0f;
        // With mass 2 against a static collider, closing -4 and bounce 0.5, this is 1.5 * 4 / 0.5
        // = 12, which changes the velocity by 6: from -4 to +2 along the normal.
        float normalImpulse = -(1 + bounce) * closing / totalInverse;
        var impulse = n * normalImpulse;
        var sliding = relative - n * closing;
        float slideSpeed = sliding.Length();
        if (slideSpeed > PhysicsTolerances.ZeroLength)
        {
            float friction = slideSpeed < StaticSpeed
                ? PhysicsMaterial.Combine(a.staticFriction, a.frictionCombine, b.staticFriction, b.frictionCombine)
                : PhysicsMaterial.Combine(a.dynamicFriction, a.frictionCombine, b.dynamicFriction, b.frictionCombine);
            // The first term is the impulse that would just stop the sliding, so friction can halt
            // it but never reverse it.
            float frictionImpulse = MathF.Min(slideSpeed / totalInverse, friction * normalImpulse);
            impulse -= sliding / slideSpeed * frictionImpulse;
        }
        body.Motion.Velocity = (velocity + impulse * inverseMass) * body.PositionFreedom;
        if (otherBody is not null)
            otherBody.Motion.Velocity = (otherVelocity - impulse * otherInverseMass) * otherBody.PositionFreedom;

        var key = new PairKey(mine.Collider, other.Collider, trigger: false);
        // Later sub-steps may hit the same pair again with an already changed velocity, so the
        // first report is kept.
        if (!_impacts.ContainsKey(key))
        {
            var report = new ContactReport(contact.Point, n, relative, -contact.Depth, HasPoint: true);
            _impacts[key] = key.FirstIs(mine.Collider) ? report : report.Reversed();
        }
    }

    /// <summary>Every pair touching at the end of the step (overlapping, for triggers), seen from the pair's first collider.</summary>
    private Dictionary<PairKey, ContactReport> FindTouchingPairs()
    {
        var touching = new Dictionary<PairKey, ContactReport>();
        for (int i = 0; i < _entries.Count; i++)
        {
            var a = _entries[i];
            for (int j = i + 1; j < _entries.Count; j++)
            {
                var b = _entries[j];
                // Skips pairs where neither side has a body and pairs on the same body. Starting j
                // after i visits each pair once.
                if ((a.Body is null && b.Body is null) || (a.Body is not null && ReferenceEquals(a.Body, b.Body)))
                    continue;
                bool trigger = !a.Solid || !b.Solid;
                // Solid pairs have been pushed apart until they barely touch, so without the
                // margin a resting contact could flicker between exit and enter.
                float margin = trigger ? 0 : ContactOffset;
                if (!a.Bounds.Overlaps(b.Bounds, margin) || !LayersCollide(a.Collider, b.Collider))
                    continue;
                if (!Narrowphase.Touch(a.Shape, b.Shape, margin, out var contact))
                    continue;
                var key = new PairKey(a.Collider, b.Collider, trigger);
                if (!_impacts.TryGetValue(key, out var report))
                {
                    // Used when no impulse was exchanged, as with triggers or resting contacts:
                    // the velocities are those at the end of the step.
                    var relative = (a.Body?.Motion.Velocity ?? Vector3.Zero) - (b.Body?.Motion.Velocity ?? Vector3.Zero);
                    var seenByA = new ContactReport(contact.Point, contact.Normal, relative, -contact.Depth, HasPoint: true);
                    report = key.FirstIs(a.Collider) ? seenByA : seenByA.Reversed();
                }
                touching[key] = report;
            }
        }
        return touching;
    }
}
