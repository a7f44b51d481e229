using System.Numerics;

namespace Vexal;

/// <summary>
/// Moves its object in the XY plane by velocity, gravity and forces at each fixed step, and keeps it from
/// passing through other 2D colliders. The 2D colliders on its object and below it are its shape.
/// </summary>
public sealed class Rigidbody2D : Component, ISimBody
{
    private const float DegreesPerRadian = 180f / MathF.PI;

    public float mass = 1f;
    /// <summary>Slows the velocity: it is divided by (1 + drag · Δt) each step.</summary>
    public float drag;
    public float angularDrag = 0.05f;
    /// <summary>How much of the 2D gravity acts on the body; 0 turns gravity off.</summary>
    public float gravityScale = 1f;
    public bool isKinematic;
    public RigidbodyConstraints2D constraints;

    private readonly BodyMotion _motion = new();

    public Vector2 Velocity
    {
        get => new(_motion.Velocity.X, _motion.Velocity.Y);
        set => _motion.Velocity = new Vector3(value, 0);
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => _motion.AngularVelocity.Z * DegreesPerRadian;
        set => _motion.AngularVelocity = new Vector3(0, 0, value / DegreesPerRadian);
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
    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        EnsureAlive();
        _motion.Add(new Vector3(force, 0), mode, BodyMass);
    }

    private float BodyMass => MathF.Max(mass, 1e-7f);

    internal override void OnCreated() => Register(Scenode.ActiveInHierarchy);

    internal override void OnHierarchyActiveChanged(bool active) => Register(active);

    internal override void TearDown() => Register(false);

    private void Register(bool on) => PhysicsWorld.Enlist(this, planar: true, on);

    Component ISimBody.Component => this;
    BodyMotion ISimBody.Motion => _motion;
    bool ISimBody.IsKinematic => isKinematic;
    float ISimBody.Mass => BodyMass;
    float ISimBody.Drag => drag;
    float ISimBody.AngularDrag => angularDrag;
    float ISimBody.GravityScale => gravityScale;
    Vector3 ISimBody.PositionFreedom => new(Free(RigidbodyConstraints2D.FreezePositionX), Free(RigidbodyConstraints2D.FreezePositionY), 0);
    Vector3 ISimBody.RotationFreedom => new(0, 0, Free(RigidbodyConstraints2D.FreezeRotation));

    private float Free(RigidbodyConstraints2D flag) => (constraints & flag) != 0 ? 0f : 1f;
}
