using System.Numerics;

namespace Vexal;

/// <summary>
/// A path through waypoints, measured along its length so that a percentage of it is a point at
/// that share of the distance: a tween along it moves at constant speed.
/// </summary>
public sealed class TweenPath
{
    private const int SamplesPerSegment = 24;

    private readonly Vector3[] _points;
    // Arc length at each sample; sample k of segment s is at index s * SamplesPerSegment + k.
    private readonly float[] _lengths;

    public TweenPath(PathType type, IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2)
            throw new ArgumentException($"A path needs at least two points; it was given {points.Count}.", nameof(points));
        if (!Enum.IsDefined(type))
            throw new ArgumentOutOfRangeException(nameof(type), type, "Path types are 0 (linear) and 1 (Catmull-Rom).");
        Type = type;
        _points = [.. points];
        int segments = _points.Length - 1;
        _lengths = new float[segments * SamplesPerSegment + 1];
        var previous = _points[0];
        for (int i = 1; i < _lengths.Length; i++)
        {
            var p = Evaluate((i - 1) / SamplesPerSegment, (float)(((i - 1) % SamplesPerSegment) + 1) / SamplesPerSegment);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
        var shares = new float[_points.Length];
        for (int i = 0; i < shares.Length; i++)
            shares[i] = Length > 0 ? _lengths[i * SamplesPerSegment] / Length : (float)i / segments;
        WaypointPercentages = shares;
    }

    public PathType Type { get; }

    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>The path's length, as measured over its samples.</summary>
    public float Length => _lengths[^1];

    /// <summary>For each point, the share of the length (0..1) at which the path passes it.</summary>
    public IReadOnlyList<float> WaypointPercentages { get; }

    /// <summary>The point at <paramref name="percentage"/> of the length (clamped to 0..1).</summary>
    public Vector3 PointAt(float percentage)
    {
        float target = Math.Clamp(percentage, 0f, 1f) * Length;
        int hi = Array.BinarySearch(_lengths, target);
        if (hi >= 0)
            return SampleAt(hi);
        hi = Math.Min(~hi, _lengths.Length - 1);
        int lo = Math.Max(0, hi - 1);
        float span = _lengths[hi] - _lengths[lo];
        float f = span > 0 ? (target - _lengths[lo]) / span : 0;
        int segment = Math.Min(lo / SamplesPerSegment, _points.Length - 2);
        float t = ((lo - segment * SamplesPerSegment) + f) / SamplesPerSegment;
        return Evaluate(segment, t);
    }

    private Vector3 SampleAt(int index)
    {
        int segment = Math.Min(index / SamplesPerSegment, _points.Length - 2);
        return Evaluate(segment, (float)(index - segment * SamplesPerSegment) / SamplesPerSegment);
    }

    /// <summary>The point at parameter <paramref name="t"/> (0..1) of the segment from point <paramref name="segment"/> to the next.</summary>
    private Vector3 Evaluate(int segment, float t)
    {
        var p1 = _points[segment];
        var p2 = _points[segment + 1];
        if (Type == PathType.Linear)
            return Vector3.Lerp(p1, p2, t);
        var p0 = segment > 0 ? _points[segment - 1] : p1;
        var p3 = segment + 2 < _points.Length ? _points[segment + 2] : p2;
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }
}
