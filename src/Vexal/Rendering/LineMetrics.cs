namespace Vexal;

/// <summary>
/// Vertical metrics of one text size in pixels, taken from the primary face so that every face of a
/// collection sits on the same baseline and lines keep one height.
/// </summary>
public readonly record struct LineMetrics(float Ascent, float Descent, float LineGap)
{
    /// <summary>Distance between the baselines of two lines.</summary>
    public float LineHeight => Ascent + Descent + LineGap;
}
