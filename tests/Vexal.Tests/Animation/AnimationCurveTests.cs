namespace Vexal.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    // Linear keys 0→10 over 1 s and back to 0 at 2 s.
    [InlineData(TangentMode.Linear, -1f, 0f)]
    [InlineData(TangentMode.Linear, 0.25f, 2.5f)]
    [InlineData(TangentMode.Linear, 1f, 10f)]
    [InlineData(TangentMode.Linear, 1.5f, 5f)]
    [InlineData(TangentMode.Linear, 3f, 0f)]
    // Smooth keys: flat at the ends (eased), through the middle key with the neighbours' slope (0 here).
    [InlineData(TangentMode.Smooth, 0.25f, 1.5625f)]
    [InlineData(TangentMode.Smooth, 0.5f, 5f)]
    [InlineData(TangentMode.Smooth, 1f, 10f)]
    [InlineData(TangentMode.Smooth, 1.75f, 1.5625f)]
    public void Curves_interpolate_between_keys_by_their_tangents(TangentMode mode, float time, float expected)
    {
        var curve = AnimationCurve.FromPoints(mode, (0, 0), (1, 10), (2, 0));
        Assert.Equal(expected, curve.Evaluate(time), 1e-4f);
    }

    [Fact]
    public void Explicit_tangents_shape_the_segment()
    {
        // Slope 20 leaving 0 and arriving at 1 overshoots in the middle: h10·20 + h01·10 + h11·20 at s = 0.5.
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 20), new Keyframe(1, 10, 20, 0));
        Assert.Equal(0.125f * 20 + 0.5f * 10 - 0.125f * 20, curve.Evaluate(0.5f), 1e-4f);
        Assert.Equal(1, curve.Duration);
    }
}
