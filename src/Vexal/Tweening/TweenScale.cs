using System.Numerics;

namespace Vexal;

/// <summary>Tweens the local scale.</summary>
public sealed class TweenScale : TweenComponent
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.One;

    public Vector3 Value => Transform.LocalScale;

    public static TweenScale Begin(Scenode node, float duration, Vector3 to)
    {
        var tween = Begin<TweenScale>(node, duration);
        tween.from = node.Transform.LocalScale;
        tween.to = to;
        return tween;
    }

    public override void SetStartToCurrentValue() => from = Value;

    public override void SetEndToCurrentValue() => to = Value;

    protected override void Apply(float progress) => Transform.LocalScale = Vector3.Lerp(from, to, progress);
}
