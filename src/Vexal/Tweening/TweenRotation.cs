using System.Numerics;

namespace Vexal;

/// <summary>Tweens the local rotation between Euler angles in degrees, numerically ("from" 0 to "to" 360 turns once round).</summary>
public sealed class TweenRotation : TweenComponent
{
    public Vector3 from;
    public Vector3 to;

    public Vector3 Value => Transform.LocalEulerAngles;

    public static TweenRotation Begin(Scenode node, float duration, Vector3 toEulerDegrees)
    {
        var tween = Begin<TweenRotation>(node, duration);
        tween.from = node.Transform.LocalEulerAngles;
        tween.to = toEulerDegrees;
        return tween;
    }

    public override void SetStartToCurrentValue() => from = Value;

    public override void SetEndToCurrentValue() => to = Value;

    protected override void Apply(float progress) => Transform.LocalEulerAngles = Vector3.Lerp(from, to, progress);
}
