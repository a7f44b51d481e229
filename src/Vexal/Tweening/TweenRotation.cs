using System.Numerics;

namespace Vexal;

/// <summary>Tweens the local rotation between Euler angles in degrees, numerically ("from" 0 to "to" 360 turns once round).</summary>
public sealed class TweenRotation() : Vector3Tween(Vector3.Zero)
{
    public override Vector3 Value
    {
        get => Transform.LocalEulerAngles;
        protected set => Transform.LocalEulerAngles = value;
    }

    public static TweenRotation Begin(Scenode node, float duration, Vector3 toEulerDegrees) => Begin<TweenRotation>(node, duration, toEulerDegrees);
}
