namespace Vexal;

/// <summary>Nested clip rectangles: each pushed rectangle is cut to the one below it.</summary>
public sealed class ClipStack
{
    private readonly Stack<Rect> _clips = new();

    public int Depth => _clips.Count;

    /// <summary>The innermost clip, or <paramref name="whole"/> when none is pushed.</summary>
    public Rect Current(Rect whole) => _clips.TryPeek(out var clip) ? clip : whole;

    /// <summary>Pushes the part of <paramref name="rect"/> inside the current clip and returns it (empty when they do not meet).</summary>
    public Rect Push(Rect rect, Rect whole)
    {
        var inner = Intersect(rect, Current(whole));
        _clips.Push(inner);
        return inner;
    }

    /// <summary>Pops the innermost clip; false when none was pushed.</summary>
    public bool Pop() => _clips.TryPop(out _);

    public void Clear() => _clips.Clear();

    public static Rect Intersect(Rect a, Rect b)
    {
        var inner = Rect.MinMax(MathF.Max(a.XMin, b.XMin), MathF.Max(a.YMin, b.YMin), MathF.Min(a.XMax, b.XMax), MathF.Min(a.YMax, b.YMax));
        return inner.Width < 0 || inner.Height < 0 ? new Rect(inner.X, inner.Y, 0, 0) : inner;
    }
}
