using System.Numerics;

namespace Vexal;

/// <summary>
/// A flat shape in the XY plane that takes part in 2D contacts and queries; the z of objects is ignored.
/// It belongs to the <see cref="Rigidbody2D"/> on its object or nearest ancestor. Contacts are told to the
/// collider's object (and the body's object) as OnCollisionEnter2D / OnCollisionStay2D / OnCollisionExit2D
/// with a <see cref="Collision2D"/>, or OnTriggerEnter2D / OnTriggerStay2D / OnTriggerExit2D with the other
/// <see cref="Collider2D"/> when either is a trigger. At least one of the two must have a body.
/// </summary>
public abstract class Collider2D() : PhysicsCollider(planar: true)
{
    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector2 offset;

    public Rigidbody2D? AttachedRigidbody => GetComponentInParent<Rigidbody2D>();

    /// <summary>Whether the world point (its x and y) lies in this collider.</summary>
    public bool OverlapPoint(Vector2 point) => BuildShape().Contains(new Vector3(point, 0));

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

    private protected override PhysicsBody? Body => AttachedRigidbody;

    private protected override object CollisionWith(PhysicsCollider other, in ContactReport report) => new Collision2D((Collider2D)other, this, report);
}
