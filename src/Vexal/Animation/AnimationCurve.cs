namespace Vexal;

/// <summary>One key of a curve: a value at a time, with the slopes the curve has arriving at and leaving it.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0, float OutTangent = 0);

/// <summary>How <see cref="AnimationCurve.FromPoints"/> shapes the curve between its keys.</summary>
public enum TangentMode
{
    /// <summary>Straight lines from key to key.</summary>
    Linear,

    /// <summary>Smooth through each inner key (slope from its neighbours), flat at the first and last keys.</summary>
    Smooth,
}

/// <summary>A value over time, interpolated between keys with cubic Hermite segments; before the first key and after the last the end values hold.</summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>The time of the last key (0 without keys).</summary>
    public float Duration => _keys.Length > 0 ? _keys[^1].Time : 0;

    /// <summary>A curve through the points with tangents made by <paramref name="mode"/>.</summary>
    public static AnimationCurve FromPoints(TangentMode mode, params (float Time, float Value)[] points)
    {
        var sorted = points.OrderBy(p => p.Time).ToArray();
        var keys = new Keyframe[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            float before = i > 0 ? Slope(sorted[i - 1], sorted[i]) : float.NaN;
            float after = i < sorted.Length - 1 ? Slope(sorted[i], sorted[i + 1]) : float.NaN;
            float inTangent, outTangent;
            if (mode == TangentMode.Linear)
            {
                inTangent = float.IsNaN(before) ? (float.IsNaN(after) ? 0 : after) : before;
                outTangent = float.IsNaN(after) ? inTangent : after;
            }
            else
            {
                inTangent = outTangent = i == 0 || i == sorted.Length - 1 ? 0 : Slope(sorted[i - 1], sorted[i + 1]);
            }
            keys[i] = new Keyframe(sorted[i].Time, sorted[i].Value, inTangent, outTangent);
        }
        return new AnimationCurve(keys);
    }

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        FromPoints(TangentMode.Linear, (timeStart, valueStart), (timeEnd, valueEnd));

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        FromPoints(TangentMode.Smooth, (timeStart, valueStart), (timeEnd, valueEnd));

    public float Evaluate(float time)
    {
        if (_keys.Length == 0)
            return 0;
        if (time <= _keys[0].Time)
            return _keys[0].Value;
        if (time >= _keys[^1].Time)
            return _keys[^1].Value;
        int next = _keys.Length - 1;
        int low = 1, high = _keys.Length - 1;
        while (low <= high)
        {
            int mid = (low + high) / 2;
            if (_keys[mid].Time < time)
                low = mid + 1;
            else
            {
                next = mid;
                high = mid - 1;
            }
        }
        var a = _keys[next - 1];
        var b = _keys[next];
        float span = b.Time - a.Time;
        if (span <= 0)
            return b.Value;
        float s = (time - a.Time) / span, s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * span * a.OutTangent
            + (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * span * b.InTangent;
    }

    private static float Slope((float Time, float Value) from, (float Time, float Value) to) =>
        to.Time > from.Time ? (to.Value - from.Value) / (to.Time - from.Time) : 0;
}
