using System.Numerics;

namespace Vexal;

/// <summary>
/// Moves its object by velocity, gravity and forces at each fixed step, and keeps it from passing through
/// other colliders. The colliders on its object and below it are its shape. A kinematic body is moved
/// only by code but still pushes the bodies it meets and reports contacts.
/// </summary>
public sealed class Rigidbody : Component, ISimBody
{
    public float mass = 1f;
    /// <summary>Slows the velocity: it is divided by (1 + drag · Δt) each step.</summary>
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    public RigidbodyConstraints constraints;

    private readonly BodyMotion _motion = new();

    public Vector3 Velocity
    {
        get => _motion.Velocity;
        set => _motion.Velocity = value;
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => _motion.AngularVelocity;
        set => _motion.AngularVelocity = value;
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Adds a force for the next fixed step; see <see cref="ForceMode"/> for how each mode changes the velocity. Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        EnsureAlive();
        _motion.Add(force, mode, BodyMass);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    private float BodyMass => MathF.Max(mass, 1e-7f);

    internal override void OnCreated() => Register(Scenode.ActiveInHierarchy);

    internal override void OnHierarchyActiveChanged(bool active) => Register(active);

    internal override void TearDown() => Register(false);

    private void Register(bool on) => PhysicsWorld.Enlist(this, planar: false, on);

    Component ISimBody.Component => this;
    BodyMotion ISimBody.Motion => _motion;
    bool ISimBody.IsKinematic => isKinematic;
    float ISimBody.Mass => BodyMass;
    float ISimBody.Drag => drag;
    float ISimBody.AngularDrag => angularDrag;
    float ISimBody.GravityScale => useGravity ? 1f : 0f;
    Vector3 ISimBody.PositionFreedom => new(Free(RigidbodyConstraints.FreezePositionX), Free(RigidbodyConstraints.FreezePositionY), Free(RigidbodyConstraints.FreezePositionZ));
    Vector3 ISimBody.RotationFreedom => new(Free(RigidbodyConstraints.FreezeRotationX), Free(RigidbodyConstraints.FreezeRotationY), Free(RigidbodyConstraints.FreezeRotationZ));

    private float Free(RigidbodyConstraints flag) => (constraints & flag) != 0 ? 0f : 1f;
}
