namespace Vexal;

/// <summary>Tweens the colour of the object's <see cref="IColorTarget"/>; colours do not overshoot.</summary>
public sealed class TweenColor() : ColorTargetTween<Color>(Color.White)
{
    public override Color Value
    {
        get => Target?.Color ?? to;
        protected set
        {
            if (Target is { } target)
                target.Color = value;
        }
    }

    public static TweenColor Begin(Scenode node, float duration, Color to) => Begin<TweenColor>(node, duration, to);

    protected override Color Lerp(Color start, Color end, float progress) => Color.Lerp(start, end, progress);
}
