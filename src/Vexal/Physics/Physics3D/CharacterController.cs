using System.Numerics;

namespace Vexal;

/// <summary>
/// An upright capsule moved by script rather than by forces: <see cref="Move"/> carries it by a motion,
/// stopping it at walls and ceilings (it slides along them) and carrying it up ground no steeper than
/// <see cref="slopeLimit"/> degrees, so walking into a gentle slope climbs it and a steeper one blocks.
/// <see cref="SimpleMove"/> presses <see cref="stepOffset"/> down while grounded so that it follows ground
/// going down. It is a collider for other bodies too.
/// </summary>
public sealed class CharacterController : Collider
{
    /// <summary>Push-out passes per step: enough to settle a corner of two walls and the ground.</summary>
    private const int Iterations = 4;

    /// <summary>A move goes in steps of at most this share of the radius, so it cannot pass through an obstacle as thin as half the capsule.</summary>
    private const float StepShare = 0.5f;

    /// <summary>The shortest step, so that a capsule of zero radius does not split a move into endless steps.</summary>
    private const float MinStep = 1e-3f;

    /// <summary>A push-out goes this share of the skin width past the contact: clear of it for the next pass, yet still within the skin.</summary>
    private const float SkinPushShare = 0.5f;

    /// <summary>The push out of a wall is divided by how squarely the level direction meets its normal; this floor keeps a nearly flat normal from pushing more than twenty times the depth.</summary>
    private const float MinWallCosine = 0.05f;

    public float radius = 0.5f;
    public float height = 2f;
    public float slopeLimit = 45f;
    public float stepOffset = 0.3f;
    public float skinWidth = 0.01f;

    private Vector3 _fallSpeed;

    /// <summary>Whether the last move ended on ground.</summary>
    public bool IsGrounded { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>How fast the last move went, in units per second.</summary>
    public Vector3 Velocity { get; private set; }

    internal override WorldShape BuildShape() => ShapeAt(Transform.Position);

    private WorldShape ShapeAt(Vector3 position)
    {
        var scale = Vector3.Abs(Transform.LossyScale);
        float worldRadius = radius * MathF.Max(scale.X, scale.Z);
        float halfCore = MathF.Max(0, height * scale.Y * 0.5f - worldRadius);
        var middle = position + Vector3.Transform(center * scale, Transform.Rotation);
        return WorldShape.Capsule(middle - Vector3.UnitY * halfCore, middle + Vector3.UnitY * halfCore, worldRadius);
    }

    /// <summary>Moves by <paramref name="motion"/> (world units) as far as the colliders around let it; returns what it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var start = Transform.Position;
        var position = start;
        var flags = CollisionFlags.None;
        float cosLimit = MathF.Cos(Math.Clamp(slopeLimit, 0, 90) * MathF.PI / 180);
        var shape = ShapeAt(position);
        int steps = Math.Max(1, (int)MathF.Ceiling(motion.Length() / MathF.Max(shape.Radius * StepShare, MinStep)));
        var step = motion / steps;
        var obstacles = Obstacles(shape.Bounds, motion);
        for (int s = 0; s < steps; s++)
        {
            position += step;
            for (int i = 0; i < Iterations; i++)
            {
                bool pushed = false;
                foreach (var other in obstacles)
                {
                    if (!Narrowphase.Touch(ShapeAt(position), other, 0, out var contact) || contact.Depth <= 0)
                        continue;
                    pushed = true;
                    var n = contact.Normal;
                    float depth = contact.Depth + skinWidth * SkinPushShare;
                    if (n.Y >= cosLimit)
                    {
                        // Ground: lift straight up, keeping the way along.
                        flags |= CollisionFlags.Below;
                        position.Y += depth / MathF.Max(n.Y, cosLimit);
                    }
                    else if (n.Y < -cosLimit)
                    {
                        flags |= CollisionFlags.Above;
                        position += n * depth;
                        if (step.Y > 0)
                            step.Y = 0;
                    }
                    else
                    {
                        // Wall or a slope too steep: out along the level part of its normal, and no further into it.
                        flags |= CollisionFlags.Sides;
                        var level = Vector3.Normalize(new Vector3(n.X, 0, n.Z) + new Vector3(PhysicsTolerances.ZeroLength, 0, 0));
                        position += level * (depth / MathF.Max(Vector3.Dot(level, n), MinWallCosine));
                        float into = Vector3.Dot(step, level);
                        if (into < 0)
                            step -= level * into;
                    }
                }
                if (!pushed)
                    break;
            }
        }
        Transform.Position = position;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        float dt = Time.DeltaTime;
        Velocity = dt > 0 ? (position - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>Moves at <paramref name="speed"/> (units per second, sideways only) for this frame, falling with gravity; true when it ends grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.DeltaTime;
        _fallSpeed = IsGrounded ? Vector3.Zero : _fallSpeed + Physics.Gravity * dt;
        // Pressing a little into the ground keeps it grounded on the way down a slope.
        var down = IsGrounded ? new Vector3(0, -stepOffset, 0) : _fallSpeed * dt;
        Move(new Vector3(speed.X, 0, speed.Z) * dt + down);
        return IsGrounded;
    }

    /// <summary>The solid colliders near the way from here, as shapes.</summary>
    private List<WorldShape> Obstacles(Aabb from, Vector3 motion)
    {
        var margin = new Vector3(stepOffset + skinWidth);
        var reach = new Aabb(Vector3.Min(from.Min, from.Min + motion) - margin, Vector3.Max(from.Max, from.Max + motion) + margin);
        var shapes = new List<WorldShape>();
        foreach (var collider in PhysicsWorld.Spatial.Colliders(Physics.DefaultRaycastLayers))
        {
            if (ReferenceEquals(collider, this) || collider.IsTrigger || !((Behaviour)collider.Component).IsActiveAndEnabled)
                continue;
            var shape = collider.BuildShape();
            if (shape.Bounds.Overlaps(reach, 0))
                shapes.Add(shape);
        }
        return shapes;
    }
}
