using System.Numerics;

namespace Vexal;

/// <summary>One point where two 2D colliders touch. The normal points out of the other collider toward this one.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal, Collider2D Collider, Collider2D OtherCollider, float Separation);

/// <summary>A 2D contact as the receiving collider sees it; exit events carry no contact points.</summary>
public sealed class Collision2D
{
    internal Collision2D(Collider2D other, Collider2D self, in ContactReport report)
    {
        Collider = other;
        OtherCollider = self;
        RelativeVelocity = Flat(report.RelativeVelocity);
        Contacts = report.HasPoint ? [new ContactPoint2D(Flat(report.Point), Flat(report.Normal), self, other, report.Separation)] : [];
    }

    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; }

    /// <summary>The receiving collider.</summary>
    public Collider2D OtherCollider { get; }

    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    public Transform Transform => Collider.Transform;

    public Scenode Scenode => Collider.Scenode;

    /// <summary>This side's velocity minus the other's, taken before the contact changed them.</summary>
    public Vector2 RelativeVelocity { get; }

    public ContactPoint2D[] Contacts { get; }

    public int ContactCount => Contacts.Length;

    public ContactPoint2D GetContact(int index) =>
        index >= 0 && index < Contacts.Length ? Contacts[index] : throw new ArgumentOutOfRangeException(nameof(index), $"This collision has {Contacts.Length} contact points.");

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
