namespace Vexal;

/// <summary>Tweens the colour of the object's <see cref="IColorTarget"/>; colours do not overshoot.</summary>
public sealed class TweenColor : ColorTargetTween
{
    public Color from = Color.White;
    public Color to = Color.White;

    public Color Value => Target?.Color ?? to;

    public static TweenColor Begin(Scenode node, float duration, Color to)
    {
        var tween = Begin<TweenColor>(node, duration);
        tween.from = tween.Value;
        tween.to = to;
        return tween;
    }

    public override void SetStartToCurrentValue() => from = Value;

    public override void SetEndToCurrentValue() => to = Value;

    protected override void Apply(float progress)
    {
        if (Target is { } target)
            target.Color = Color.Lerp(from, to, progress);
    }
}
