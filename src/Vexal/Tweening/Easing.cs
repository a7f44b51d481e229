/*
 * Turns a curve number and a linear time into eased progress, holding no state, so equal inputs
 * give equal results. Evaluate clamps the time, then picks one closed formula per curve. In-out
 * curves switch formula at 0.5, where both halves meet at 0.5. The three bounce curves share
 * OutBounce, mirrored or halved to fit.
 */
namespace Vexal;

/// <summary>Evaluates the easing curves: time 0..1 in, progress out (0 at the start, 1 at the end; back and elastic overshoot).</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the back curves swing past their ends: OutBack peaks near 1.1 at about x =
    /// 0.58.
    /// </summary>
    private const double BackOvershoot = 1.70158;
    /// <summary>
    /// Each half of InOutBack is scaled by a half, so the larger factor keeps its overshoot near
    /// 0.1 as well.
    /// </summary>
    private const double BackInOut = BackOvershoot * 1.525;
    /// <summary>
    /// Radians per unit of 10 * x, not a length of time: one wave spans 3 units, or 0.3 of the
    /// tween.
    /// </summary>
    private const double ElasticPeriod = 2 * Math.PI / 3;
    private const double ElasticInOutPeriod = 2 * Math.PI / 4.5;

    /// <summary>The curve at <paramref name="t"/>, which is clamped to 0..1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The exact 0 and 1 this yields matter below: without their special cases, InExpo would
        // start at 2^-10, about 0.001.
        double x = Math.Clamp((double)t, 0, 1);
        return (float)(ease switch
        {
            Ease.Linear => x,
            Ease.InQuad => x * x,
            Ease.OutQuad => 1 - (1 - x) * (1 - x),
            Ease.InOutQuad => x < 0.5 ? 2 * x * x : 1 - Math.Pow(-2 * x + 2, 2) / 2,
            Ease.InCubic => x * x * x,
            Ease.OutCubic => 1 - Math.Pow(1 - x, 3),
            Ease.InOutCubic => x < 0.5 ? 4 * x * x * x : 1 - Math.Pow(-2 * x + 2, 3) / 2,
            Ease.InQuart => Math.Pow(x, 4),
            Ease.OutQuart => 1 - Math.Pow(1 - x, 4),
            Ease.InOutQuart => x < 0.5 ? 8 * Math.Pow(x, 4) : 1 - Math.Pow(-2 * x + 2, 4) / 2,
            Ease.InQuint => Math.Pow(x, 5),
            Ease.OutQuint => 1 - Math.Pow(1 - x, 5),
            Ease.InOutQuint => x < 0.5 ? 16 * Math.Pow(x, 5) : 1 - Math.Pow(-2 * x + 2, 5) / 2,
            Ease.InSine => 1 - Math.Cos(x * Math.PI / 2),
            Ease.OutSine => Math.Sin(x * Math.PI / 2),
            Ease.InOutSine => -(Math.Cos(Math.PI * x) - 1) / 2,
            Ease.InExpo => x == 0 ? 0 : Math.Pow(2, 10 * x - 10),
            Ease.OutExpo => x == 1 ? 1 : 1 - Math.Pow(2, -10 * x),
            Ease.InOutExpo => x is 0 or 1 ? x : x < 0.5 ? Math.Pow(2, 20 * x - 10) / 2 : (2 - Math.Pow(2, -20 * x + 10)) / 2,
            Ease.InCirc => 1 - Math.Sqrt(1 - x * x),
            Ease.OutCirc => Math.Sqrt(1 - (x - 1) * (x - 1)),
            Ease.InOutCirc => x < 0.5 ? (1 - Math.Sqrt(1 - 4 * x * x)) / 2 : (Math.Sqrt(1 - Math.Pow(-2 * x + 2, 2)) + 1) / 2,
            Ease.InBack => (BackOvershoot + 1) * x * x * x - BackOvershoot * x * x,
            Ease.OutBack => 1 + (BackOvershoot + 1) * Math.Pow(x - 1, 3) + BackOvershoot * Math.Pow(x - 1, 2),
            Ease.InOutBack => x < 0.5
                ? Math.Pow(2 * x, 2) * ((BackInOut + 1) * 2 * x - BackInOut) / 2
                : (Math.Pow(2 * x - 2, 2) * ((BackInOut + 1) * (2 * x - 2) + BackInOut) + 2) / 2,
            Ease.InElastic => x is 0 or 1 ? x : -Math.Pow(2, 10 * x - 10) * Math.Sin((10 * x - 10.75) * ElasticPeriod),
            Ease.OutElastic => x is 0 or 1 ? x : Math.Pow(2, -10 * x) * Math.Sin((10 * x - 0.75) * ElasticPeriod) + 1,
            Ease.InOutElastic => x is 0 or 1 ? x : x < 0.5
                ? -(Math.Pow(2, 20 * x - 10) * Math.Sin((20 * x - 11.125) * ElasticInOutPeriod)) / 2
                : Math.Pow(2, -20 * x + 10) * Math.Sin((20 * x - 11.125) * ElasticInOutPeriod) / 2 + 1,
            Ease.InBounce => 1 - OutBounce(1 - x),
            Ease.OutBounce => OutBounce(x),
            Ease.InOutBounce => x < 0.5 ? (1 - OutBounce(1 - 2 * x)) / 2 : (1 + OutBounce(2 * x - 1)) / 2,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, $"No easing curve is numbered {(int)ease}; use 0 to {(int)Ease.InOutBounce}."),
        });
    }

    private static double OutBounce(double x)
    {
        // n is d squared, so the first arc, (2.75 * x)^2, reaches 1 just at x = 1 / d.
        const double n = 7.5625, d = 2.75;
        if (x < 1 / d)
            return n * x * x;
        // The assignment runs first, so both factors use the shifted x. At x = 0.5 that is about
        // -0.045, giving 0.765625.
        if (x < 2 / d)
            return n * (x -= 1.5 / d) * x + 0.75;
        if (x < 2.5 / d)
            return n * (x -= 2.25 / d) * x + 0.9375;
        // The last arc is 0.125 / d either side of its centre: 0.015625 + 0.984375 lands on 1 at x
        // = 1.
        return n * (x -= 2.625 / d) * x + 0.984375;
    }
}
