using System.Numerics;

namespace Vexal;

/// <summary>Tweens the local position.</summary>
public sealed class TweenPosition : TweenComponent
{
    public Vector3 from;
    public Vector3 to;

    public Vector3 Value => Transform.LocalPosition;

    /// <summary>Moves <paramref name="node"/> from where it is to <paramref name="to"/>.</summary>
    public static TweenPosition Begin(Scenode node, float duration, Vector3 to)
    {
        var tween = Begin<TweenPosition>(node, duration);
        tween.from = node.Transform.LocalPosition;
        tween.to = to;
        return tween;
    }

    public override void SetStartToCurrentValue() => from = Value;

    public override void SetEndToCurrentValue() => to = Value;

    protected override void Apply(float progress) => Transform.LocalPosition = Vector3.Lerp(from, to, progress);
}
