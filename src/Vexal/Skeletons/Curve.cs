namespace Vexal.Skeletons;

/// <summary>How a timeline goes from one key to the next.</summary>
public enum CurveType
{
    Linear,
    Stepped,
    Bezier,
}

/// <summary>
/// The curves between the keys of one timeline: for key i, how the value goes to key i + 1. A Bézier
/// curve runs from (0, 0) to (1, 1) through control points (cx1, cy1) and (cx2, cy2), x being the share
/// of the time between the keys and y the share of the change.
/// </summary>
public sealed class Curves
{
    private readonly CurveType[] _types;
    private readonly float[] _controls;

    public Curves(int keys)
    {
        _types = new CurveType[keys];
        _controls = new float[keys * 4];
    }

    public CurveType TypeAt(int key) => _types[key];

    internal void SetStepped(int key) => _types[key] = CurveType.Stepped;

    internal void SetBezier(int key, float cx1, float cy1, float cx2, float cy2)
    {
        _types[key] = CurveType.Bezier;
        _controls[key * 4] = Math.Clamp(cx1, 0, 1);
        _controls[key * 4 + 1] = cy1;
        _controls[key * 4 + 2] = Math.Clamp(cx2, 0, 1);
        _controls[key * 4 + 3] = cy2;
    }

    /// <summary>The share of the change at share <paramref name="x"/> (0..1) of the time from key <paramref name="key"/> to the next.</summary>
    public float Percent(int key, float x)
    {
        x = Math.Clamp(x, 0, 1);
        switch (_types[key])
        {
            case CurveType.Stepped:
                return 0;
            case CurveType.Linear:
                return x;
        }
        float cx1 = _controls[key * 4], cy1 = _controls[key * 4 + 1], cx2 = _controls[key * 4 + 2], cy2 = _controls[key * 4 + 3];
        // x(t) rises monotonically for control x in 0..1: find t by bisection, then y(t).
        float lo = 0, hi = 1, t = x;
        for (int i = 0; i < 20; i++)
        {
            float bx = Cubic(cx1, cx2, t);
            if (MathF.Abs(bx - x) < 1e-5f)
                break;
            if (bx < x)
                lo = t;
            else
                hi = t;
            t = (lo + hi) / 2;
        }
        return Cubic(cy1, cy2, t);
    }

    /// <summary>The cubic Bézier from 0 to 1 with inner control values <paramref name="p1"/> and <paramref name="p2"/> at <paramref name="t"/>.</summary>
    private static float Cubic(float p1, float p2, float t)
    {
        float u = 1 - t;
        return 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t;
    }
}
