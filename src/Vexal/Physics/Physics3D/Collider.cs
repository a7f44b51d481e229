using System.Numerics;

namespace Vexal;

/// <summary>
/// A 3D shape that takes part in contacts and ray casts. It belongs to the <see cref="Rigidbody"/> on its
/// object or nearest ancestor, and without one it stays where it is. Contacts are told to the collider's
/// object (and the body's object) as messages: OnCollisionEnter / OnCollisionStay / OnCollisionExit with a
/// <see cref="Collision"/>, or OnTriggerEnter / OnTriggerStay / OnTriggerExit with the other <see cref="Collider"/>
/// when either collider is a trigger. At least one of the two must have a body. When one side is disabled or
/// destroyed the other gets the exit at the next step (the other collider then may compare equal to null).
/// </summary>
public abstract class Collider() : PhysicsCollider(planar: false)
{
    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 center;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        if (ShapeRays.Cast(BuildShape(), ray.Origin, ray.Direction, maxDistance, out float distance, out var normal))
        {
            hit = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
            return true;
        }
        hit = default;
        return false;
    }

    private protected override PhysicsBody? Body => AttachedRigidbody;

    private protected override object CollisionWith(PhysicsCollider other, in ContactReport report) => new Collision((Collider)other, this, report);

    /// <summary>The largest absolute scale of the object, which radii are multiplied by.</summary>
    private protected static float LargestScale(Vector3 scale, int skipAxis = -1)
    {
        scale = Vector3.Abs(scale);
        return MathF.Max(skipAxis == 0 ? 0 : scale.X, MathF.Max(skipAxis == 1 ? 0 : scale.Y, skipAxis == 2 ? 0 : scale.Z));
    }
}
