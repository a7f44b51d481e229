using System.Numerics;

namespace Vexal;

/// <summary>
/// Moves its object by velocity, gravity and forces at each fixed step, and keeps it from passing through
/// other colliders. The colliders on its object and below it are its shape. A kinematic body is moved
/// only by code but still pushes the bodies it meets and reports contacts.
/// </summary>
public sealed class Rigidbody() : PhysicsBody(planar: false)
{
    public bool useGravity = true;
    public RigidbodyConstraints constraints;

    public Vector3 Velocity { get => Motion.Velocity; set => Motion.Velocity = value; }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity { get => Motion.AngularVelocity; set => Motion.AngularVelocity = value; }

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    /// <summary>Adds a force for the next fixed step; see <see cref="ForceMode"/> for how each mode changes the velocity. Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Push(force, mode);

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    private protected override float GravityScale => useGravity ? 1f : 0f;
    private protected override Vector3 PositionFreedom => new(Free(RigidbodyConstraints.FreezePositionX), Free(RigidbodyConstraints.FreezePositionY), Free(RigidbodyConstraints.FreezePositionZ));
    private protected override Vector3 RotationFreedom => new(Free(RigidbodyConstraints.FreezeRotationX), Free(RigidbodyConstraints.FreezeRotationY), Free(RigidbodyConstraints.FreezeRotationZ));

    private float Free(RigidbodyConstraints flag) => (constraints & flag) != 0 ? 0f : 1f;
}
