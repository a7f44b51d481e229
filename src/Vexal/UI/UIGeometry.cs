using System.Numerics;

namespace Vexal.UI;

internal static class UIGeometry
{
    /// <summary>The screen quad of the local rectangle from (x0, y0) (bottom-left) to (x1, y1) (top-right).</summary>
    public static Quad Map(Matrix4x4 toScreen, float x0, float y0, float x1, float y1) => new(
        Vector2.Transform(new Vector2(x0, y1), toScreen), Vector2.Transform(new Vector2(x1, y1), toScreen),
        Vector2.Transform(new Vector2(x1, y0), toScreen), Vector2.Transform(new Vector2(x0, y0), toScreen));

    /// <summary>True when <paramref name="point"/> lies inside the convex quad (either winding).</summary>
    public static bool Contains(in Quad quad, Vector2 point)
    {
        float a = Cross(quad.TopLeft, quad.TopRight, point), b = Cross(quad.TopRight, quad.BottomRight, point);
        float c = Cross(quad.BottomRight, quad.BottomLeft, point), d = Cross(quad.BottomLeft, quad.TopLeft, point);
        return (a >= 0 && b >= 0 && c >= 0 && d >= 0) || (a <= 0 && b <= 0 && c <= 0 && d <= 0);
    }

    private static float Cross(Vector2 from, Vector2 to, Vector2 p) => (to.X - from.X) * (p.Y - from.Y) - (to.Y - from.Y) * (p.X - from.X);

    /// <summary>Maps a screen point into the local space of a screen matrix (y up), or null when the mapping cannot be inverted.</summary>
    public static Vector2? ToLocal(Matrix4x4 toScreen, Vector2 screen) =>
        Matrix4x4.Invert(toScreen, out var inverse) ? Vector2.Transform(screen, inverse) : null;

    /// <summary>
    /// The bounds of the widgets below <paramref name="root"/> (and on it, with <paramref name="includeRoot"/>)
    /// in its local space; zero when there are none.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) WidgetBounds(Transform root, bool includeRoot)
    {
        var toRoot = root.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var widget in root.Scenode.GetComponentsInChildren<UIWidget>())
        {
            if (!includeRoot && widget.Scenode == root.Scenode)
                continue;
            var m = widget.Transform.LocalToWorldMatrix * toRoot;
            var r = widget.LocalRect;
            foreach (var corner in new[] { new Vector2(r.X, r.Y), new Vector2(r.Z, r.W) })
            {
                var p = Vector2.Transform(corner, m);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        return min.X > max.X ? (Vector2.Zero, Vector2.Zero) : (min, max);
    }
}
