using System.Numerics;

namespace Vexal;

/// <summary>One point where two colliders touch. The normal points out of the other collider toward this one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider, float Separation);

/// <summary>A 3D contact as the receiving collider sees it; exit events carry no contact points.</summary>
public sealed class Collision
{
    internal Collision(Collider other, Collider self, in ContactReport report)
    {
        Collider = other;
        RelativeVelocity = report.RelativeVelocity;
        Contacts = report.HasPoint ? [new ContactPoint(report.Point, report.Normal, self, other, report.Separation)] : [];
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Transform Transform => Collider.Transform;

    public Scenode Scenode => Collider.Scenode;

    /// <summary>This side's velocity minus the other's, taken before the contact changed them.</summary>
    public Vector3 RelativeVelocity { get; }

    public ContactPoint[] Contacts { get; }

    public int ContactCount => Contacts.Length;

    public ContactPoint GetContact(int index) =>
        index >= 0 && index < Contacts.Length ? Contacts[index] : throw new ArgumentOutOfRangeException(nameof(index), $"This collision has {Contacts.Length} contact points.");
}
