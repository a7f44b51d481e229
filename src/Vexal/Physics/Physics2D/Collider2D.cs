using System.Numerics;

namespace Vexal;

/// <summary>
/// A flat shape in the XY plane that takes part in 2D contacts and queries; the z of objects is ignored.
/// It belongs to the <see cref="Rigidbody2D"/> on its object or nearest ancestor. Contacts are told to the
/// collider's object (and the body's object) as OnCollisionEnter2D / OnCollisionStay2D / OnCollisionExit2D
/// with a <see cref="Collision2D"/>, or OnTriggerEnter2D / OnTriggerStay2D / OnTriggerExit2D with the other
/// <see cref="Collider2D"/> when either is a trigger. At least one of the two must have a body.
/// </summary>
public abstract class Collider2D : Behaviour, ISimCollider
{
    private static readonly string[] s_collisionMessages = ["OnCollisionEnter2D", "OnCollisionStay2D", "OnCollisionExit2D"];
    private static readonly string[] s_triggerMessages = ["OnTriggerEnter2D", "OnTriggerStay2D", "OnTriggerExit2D"];

    public bool isTrigger;

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector2 offset;

    /// <summary>This collider's surface; null means the default (friction 0.6, no bounce).</summary>
    public PhysicsMaterial? material;

    public PhysicsMaterial Material
    {
        get => material ??= new PhysicsMaterial();
        set => material = value;
    }

    public Rigidbody2D? AttachedRigidbody => GetComponentInParent<Rigidbody2D>();

    /// <summary>Whether the world point (its x and y) lies in this collider.</summary>
    public bool OverlapPoint(Vector2 point) => BuildShape().Contains(new Vector3(point, 0));

    internal abstract WorldShape BuildShape();

    /// <summary>The world position of <see cref="offset"/>, flattened onto the plane.</summary>
    private protected Vector3 PlanarCenter()
    {
        var world = Transform.TransformPoint(new Vector3(offset, 0));
        return new Vector3(world.X, world.Y, 0);
    }

    /// <summary>The object's turn about the z axis, as a rotation in the plane.</summary>
    private protected Quaternion PlanarRotation()
    {
        var right = Transform.Right;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(right.Y, right.X));
    }

    protected override void OnEnable() => PhysicsWorld.Flat.Add(this);

    protected override void OnDisable() => PhysicsWorld.CurrentOrNull(planar: true)?.Remove(this);

    Component ISimCollider.Component => this;
    bool ISimCollider.IsTrigger => isTrigger;
    PhysicsMaterial ISimCollider.Surface => material ?? PhysicsMaterial.Default;
    ISimBody? ISimCollider.FindBody() => AttachedRigidbody;
    WorldShape ISimCollider.BuildShape() => BuildShape();

    void ISimCollider.Deliver(ContactPhase phase, bool trigger, ISimCollider other, in ContactReport report)
    {
        var otherCollider = (Collider2D)other;
        object message = trigger ? otherCollider : new Collision2D(otherCollider, this, report);
        var names = trigger ? s_triggerMessages : s_collisionMessages;
        Scenode.SendMessage(names[(int)phase], message);
        if (AttachedRigidbody is { } body && body.Scenode != Scenode)
            body.Scenode.SendMessage(names[(int)phase], message);
    }
}
