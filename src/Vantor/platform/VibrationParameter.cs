using System.Numerics;
using Vexal;

namespace Vantor;

/// <summary>One shake profile of a <see cref="Vibrator"/>, set on the object template.</summary>
public sealed class VibrationParameter : Behaviour
{
    /// <summary>Shakes per second.</summary>
    public float frequency = 1;

    /// <summary>The largest offset on x and y.</summary>
    public Vector2 amplitude;

    /// <summary>Seconds over which the offsets grow from nothing to <see cref="amplitude"/>.</summary>
    public float fade_in_time;

    /// <summary>Seconds over which the offsets shrink to nothing at the end.</summary>
    public float fade_out_time;

    /// <summary>Seconds the whole shake lasts.</summary>
    public float vibration_time;
}
