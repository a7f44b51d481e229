namespace Vexal;

/// <summary>
/// Base of <see cref="Collider"/> and <see cref="Collider2D"/>: the trigger flag and the surface, the
/// collider's place in its world while it is enabled, and the contact messages it sends to its object
/// and its body's object.
/// </summary>
public abstract class PhysicsCollider : Behaviour, ISimCollider
{
    // Message names in ContactPhase order: [planar ? 1 : 0][trigger ? 1 : 0].
    private static readonly string[][][] s_messages =
    [
        [["OnCollisionEnter", "OnCollisionStay", "OnCollisionExit"], ["OnTriggerEnter", "OnTriggerStay", "OnTriggerExit"]],
        [["OnCollisionEnter2D", "OnCollisionStay2D", "OnCollisionExit2D"], ["OnTriggerEnter2D", "OnTriggerStay2D", "OnTriggerExit2D"]],
    ];

    /// <summary>A trigger reports overlaps but does not push anything.</summary>
    public bool isTrigger;

    /// <summary>This collider's surface; null means the default (friction 0.6, no bounce).</summary>
    public PhysicsMaterial? material;

    private readonly bool _planar;

    private protected PhysicsCollider(bool planar) => _planar = planar;

    /// <summary>This collider's own material, made from the default on first access.</summary>
    public PhysicsMaterial Material
    {
        get => material ??= new PhysicsMaterial();
        set => material = value;
    }

    internal abstract WorldShape BuildShape();

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    private protected abstract PhysicsBody? Body { get; }

    /// <summary>The collision message this collider receives about a contact with <paramref name="other"/>.</summary>
    private protected abstract object CollisionWith(PhysicsCollider other, in ContactReport report);

    protected override void OnEnable() => (_planar ? PhysicsWorld.Flat : PhysicsWorld.Spatial).Add(this);

    protected override void OnDisable() => PhysicsWorld.CurrentOrNull(_planar)?.Remove(this);

    Component ISimCollider.Component => this;
    bool ISimCollider.IsTrigger => isTrigger;
    PhysicsMaterial ISimCollider.Surface => material ?? PhysicsMaterial.Default;
    ISimBody? ISimCollider.FindBody() => Body;
    WorldShape ISimCollider.BuildShape() => BuildShape();

    void ISimCollider.Deliver(ContactPhase phase, bool trigger, ISimCollider other, in ContactReport report)
    {
        var otherCollider = (PhysicsCollider)other;
        object message = trigger ? otherCollider : CollisionWith(otherCollider, report);
        string name = s_messages[_planar ? 1 : 0][trigger ? 1 : 0][(int)phase];
        Scenode.SendMessage(name, message);
        if (Body is { } body && body.Scenode != Scenode)
            body.Scenode.SendMessage(name, message);
    }
}
