using System.Numerics;

namespace Vexal;

/// <summary>
/// Base of <see cref="Rigidbody"/> and <see cref="Rigidbody2D"/>: the mass, drag and kinematic flag, the
/// velocities and forces waiting for the next fixed step, and the body's place in its world while its
/// object is active.
/// </summary>
public abstract class PhysicsBody : Component, ISimBody
{
    public float mass = 1f;
    /// <summary>Slows the velocity: it is divided by (1 + drag · Δt) each step.</summary>
    public float drag;
    public float angularDrag = 0.05f;
    public bool isKinematic;

    private readonly bool _planar;

    private protected PhysicsBody(bool planar) => _planar = planar;

    private protected BodyMotion Motion { get; } = new();

    /// <summary>How much of the world's gravity acts on the body.</summary>
    private protected abstract float GravityScale { get; }

    /// <summary>1 on each world axis the body may move along, 0 where it is frozen.</summary>
    private protected abstract Vector3 PositionFreedom { get; }

    /// <summary>1 on each world axis the body may turn about, 0 where it is frozen.</summary>
    private protected abstract Vector3 RotationFreedom { get; }

    private float BodyMass => MathF.Max(mass, PhysicsTolerances.MinMass);

    /// <summary>Adds a world-space force for the next fixed step; see <see cref="ForceMode"/>.</summary>
    private protected void Push(Vector3 force, ForceMode mode)
    {
        EnsureAlive();
        Motion.Add(force, mode, BodyMass);
    }

    internal override void OnCreated() => Register(Scenode.ActiveInHierarchy);

    internal override void OnHierarchyActiveChanged(bool active) => Register(active);

    internal override void TearDown() => Register(false);

    private void Register(bool on) => PhysicsWorld.Enlist(this, _planar, on);

    Component ISimBody.Component => this;
    BodyMotion ISimBody.Motion => Motion;
    bool ISimBody.IsKinematic => isKinematic;
    float ISimBody.Mass => BodyMass;
    float ISimBody.Drag => drag;
    float ISimBody.AngularDrag => angularDrag;
    float ISimBody.GravityScale => GravityScale;
    Vector3 ISimBody.PositionFreedom => PositionFreedom;
    Vector3 ISimBody.RotationFreedom => RotationFreedom;
}
