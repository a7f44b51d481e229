using System.Numerics;

namespace Vexal;

/// <summary>
/// Moves its object in the XY plane by velocity, gravity and forces at each fixed step, and keeps it from
/// passing through other 2D colliders. The 2D colliders on its object and below it are its shape.
/// </summary>
public sealed class Rigidbody2D() : PhysicsBody(planar: true)
{
    private const float DegreesPerRadian = 180f / MathF.PI;

    /// <summary>How much of the 2D gravity acts on the body; 0 turns gravity off.</summary>
    public float gravityScale = 1f;
    public RigidbodyConstraints2D constraints;

    public Vector2 Velocity
    {
        get => new(Motion.Velocity.X, Motion.Velocity.Y);
        set => Motion.Velocity = new Vector3(value, 0);
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Motion.AngularVelocity.Z * DegreesPerRadian;
        set => Motion.AngularVelocity = new Vector3(0, 0, value / DegreesPerRadian);
    }

    public Vector2 Position
    {
        get => new(Transform.Position.X, Transform.Position.Y);
        set => Transform.Position = new Vector3(value, Transform.Position.Z);
    }

    /// <summary>The turn about z in degrees.</summary>
    public float Rotation
    {
        get => Transform.EulerAnglesWorld.Z;
        set => Transform.EulerAnglesWorld = Transform.EulerAnglesWorld with { Z = value };
    }

    /// <summary>Adds a force for the next fixed step; see <see cref="ForceMode"/> for how each mode changes the velocity. Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force) => Push(new Vector3(force, 0), mode);

    private protected override float GravityScale => gravityScale;
    private protected override Vector3 PositionFreedom => new(Free(RigidbodyConstraints2D.FreezePositionX), Free(RigidbodyConstraints2D.FreezePositionY), 0);
    private protected override Vector3 RotationFreedom => new(0, 0, Free(RigidbodyConstraints2D.FreezeRotation));

    private float Free(RigidbodyConstraints2D flag) => (constraints & flag) != 0 ? 0f : 1f;
}
