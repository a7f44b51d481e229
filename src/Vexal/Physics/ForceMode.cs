namespace Vexal;

/// <summary>How <c>AddForce</c> turns its vector into a change of velocity at the next fixed step.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the step: Δv = F / mass · Δt.</summary>
    Force = 0,

    /// <summary>An instant impulse: Δv = F / mass.</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity, whatever the mass: Δv = F.</summary>
    VelocityChange = 2,

    /// <summary>An acceleration applied over the step, whatever the mass: Δv = F · Δt.</summary>
    Acceleration = 5,
}
