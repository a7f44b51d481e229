using System.Numerics;

namespace Vexal;

/// <summary>What the simulation needs of a rigid body, 3D or 2D.</summary>
internal interface ISimBody
{
    Component Component { get; }
    BodyMotion Motion { get; }
    bool IsKinematic { get; }
    /// <summary>Always above zero.</summary>
    float Mass { get; }
    float Drag { get; }
    float AngularDrag { get; }
    float GravityScale { get; }
    /// <summary>1 on each world axis the body may move along, 0 where it is frozen.</summary>
    Vector3 PositionFreedom { get; }
    /// <summary>1 on each world axis the body may turn about, 0 where it is frozen.</summary>
    Vector3 RotationFreedom { get; }
}

/// <summary>What the simulation needs of a collider, 3D or 2D.</summary>
internal interface ISimCollider
{
    Component Component { get; }
    bool IsTrigger { get; }
    PhysicsMaterial Surface { get; }
    ISimBody? FindBody();
    WorldShape BuildShape();
    /// <summary>Tells this collider's object (and its body's object) about a contact with <paramref name="other"/>.</summary>
    void Deliver(ContactPhase phase, bool trigger, ISimCollider other, in ContactReport report);
}

internal enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}

/// <summary>A contact as one collider sees it: the normal points toward it, the relative velocity is its own minus the other's.</summary>
internal readonly record struct ContactReport(Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity, float Separation, bool HasPoint)
{
    public ContactReport Reversed() => this with { Normal = -Normal, RelativeVelocity = -RelativeVelocity };
}

/// <summary>A body's velocities and the forces added since the last step.</summary>
internal sealed class BodyMotion
{
    private Vector3 _perSecond;
    private Vector3 _instant;

    public Vector3 Velocity;

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity;

    public void Add(Vector3 amount, ForceMode mode, float mass)
    {
        switch (mode)
        {
            case ForceMode.Force: _perSecond += amount / mass; break;
            case ForceMode.Acceleration: _perSecond += amount; break;
            case ForceMode.Impulse: _instant += amount / mass; break;
            case ForceMode.VelocityChange: _instant += amount; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode; use Force, Acceleration, Impulse or VelocityChange.");
        }
    }

    /// <summary>The velocity change the added forces make over a step of <paramref name="seconds"/>; they are used up.</summary>
    public Vector3 TakeChange(float seconds)
    {
        var change = _perSecond * seconds + _instant;
        ClearPending();
        return change;
    }

    public void ClearPending()
    {
        _perSecond = Vector3.Zero;
        _instant = Vector3.Zero;
    }
}
