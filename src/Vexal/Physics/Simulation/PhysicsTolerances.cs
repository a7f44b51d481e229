namespace Vexal;

/// <summary>The small numbers the physics compares against before it divides or normalises, so rounding noise never becomes a direction or a huge value.</summary>
internal static class PhysicsTolerances
{
    /// <summary>Vectors shorter than this count as zero: dividing by their length would turn rounding noise into a direction.</summary>
    public const float ZeroLength = 1e-6f;

    /// <summary>The square of <see cref="ZeroLength"/>, for comparing squared lengths without a square root.</summary>
    public const float ZeroLengthSquared = 1e-12f;

    /// <summary>A ray whose direction across a plane is below this runs along it: dividing by that component would overflow.</summary>
    public const float ParallelRay = 1e-9f;

    /// <summary>The least mass a body moves with, so that a mass set to zero never divides a force by zero.</summary>
    public const float MinMass = 1e-7f;
}
