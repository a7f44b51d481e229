namespace Vexal;

/// <summary>Tweens the alpha of the object's <see cref="IColorTarget"/>, leaving its colour channels alone; alpha does not overshoot.</summary>
public sealed class TweenAlpha() : ColorTargetTween<float>(1f)
{
    public override float Value
    {
        get => Target?.Color.A ?? to;
        protected set
        {
            if (Target is not { } target)
                return;
            var color = target.Color;
            color.A = value;
            target.Color = color;
        }
    }

    public static TweenAlpha Begin(Scenode node, float duration, float to) => Begin<TweenAlpha>(node, duration, to);

    protected override float Lerp(float start, float end, float progress) => start + (end - start) * Math.Clamp(progress, 0f, 1f);
}
