namespace Vexal;

/// <summary>Tweens the alpha of the object's <see cref="IColorTarget"/>, leaving its colour channels alone.</summary>
public sealed class TweenAlpha : ColorTargetTween
{
    public float from = 1f;
    public float to = 1f;

    public float Value => Target?.Color.A ?? to;

    public static TweenAlpha Begin(Scenode node, float duration, float to)
    {
        var tween = Begin<TweenAlpha>(node, duration);
        tween.from = tween.Value;
        tween.to = to;
        return tween;
    }

    public override void SetStartToCurrentValue() => from = Value;

    public override void SetEndToCurrentValue() => to = Value;

    protected override void Apply(float progress)
    {
        if (Target is not { } target)
            return;
        var color = target.Color;
        color.A = from + (to - from) * Math.Clamp(progress, 0f, 1f);
        target.Color = color;
    }
}
