using System.Numerics;

namespace Vantor.ArtGen.Drawing;

/// <summary>A signed distance in pixels from a point to a shape's edge: negative inside.</summary>
public delegate float Shape(float x, float y);

/// <summary>Signed-distance shapes and their combinations; drawn with smooth (anti-aliased) edges.</summary>
public static class Shapes
{
    public static Shape Circle(float cx, float cy, float r) =>
        (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>A rectangle of the given size centred on (cx, cy) with corners rounded by <paramref name="radius"/>.</summary>
    public static Shape RoundedRect(float cx, float cy, float width, float height, float radius) => (x, y) =>
    {
        float qx = MathF.Abs(x - cx) - width / 2 + radius;
        float qy = MathF.Abs(y - cy) - height / 2 + radius;
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    };

    /// <summary>A line from a to b with round ends, <paramref name="thickness"/> wide.</summary>
    public static Shape Segment(float ax, float ay, float bx, float by, float thickness) => (x, y) =>
    {
        var p = new Vector2(x - ax, y - ay);
        var e = new Vector2(bx - ax, by - ay);
        float t = Math.Clamp(Vector2.Dot(p, e) / Vector2.Dot(e, e), 0, 1);
        return (p - e * t).Length() - thickness / 2;
    };

    /// <summary>A simple polygon through the points (x0, y0, x1, y1, ...).</summary>
    public static Shape Polygon(params float[] xy)
    {
        var v = new Vector2[xy.Length / 2];
        for (int i = 0; i < v.Length; i++)
            v[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return (x, y) =>
        {
            var p = new Vector2(x, y);
            float d = Vector2.DistanceSquared(p, v[0]);
            float sign = 1;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
                d = MathF.Min(d, b.LengthSquared());
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                    sign = -sign;
            }
            return sign * MathF.Sqrt(d);
        };
    }

    /// <summary>A star with <paramref name="points"/> tips, the first pointing up.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points)
    {
        var xy = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float angle = -MathF.PI / 2 + i * MathF.PI / points;
            xy[2 * i] = cx + r * MathF.Cos(angle);
            xy[2 * i + 1] = cy + r * MathF.Sin(angle);
        }
        return Polygon(xy);
    }

    public static Shape Union(params Shape[] shapes) => (x, y) =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes)
            d = MathF.Min(d, s(x, y));
        return d;
    };

    /// <summary>The part of the shape that lies inside <paramref name="clip"/>.</summary>
    public static Shape Within(this Shape shape, Shape clip) => (x, y) => MathF.Max(shape(x, y), clip(x, y));

    /// <summary>The band of <paramref name="width"/> pixels along the shape's edge, inside it.</summary>
    public static Shape Outline(this Shape shape, float width) => (x, y) =>
    {
        float d = shape(x, y);
        return MathF.Max(d, -d - width);
    };

    /// <summary>The shape grown (positive) or shrunk (negative) by <paramref name="amount"/> pixels.</summary>
    public static Shape Grow(this Shape shape, float amount) => (x, y) => shape(x, y) - amount;

    /// <summary>The shape turned by <paramref name="degrees"/> (clockwise on screen) around (cx, cy).</summary>
    public static Shape Rotated(this Shape shape, float degrees, float cx, float cy)
    {
        float a = -degrees * MathF.PI / 180, cos = MathF.Cos(a), sin = MathF.Sin(a);
        return (x, y) => shape(cx + (x - cx) * cos - (y - cy) * sin, cy + (x - cx) * sin + (y - cy) * cos);
    }

    /// <summary>An ellipse with radii rx, ry (its distance is exact on the axes, close enough elsewhere for thin rings).</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        float nx = (x - cx) / rx, ny = (y - cy) / ry;
        return (MathF.Sqrt(nx * nx + ny * ny) - 1) * MathF.Min(rx, ry);
    };

    public static Shape Moved(this Shape shape, float dx, float dy) => (x, y) => shape(x - dx, y - dy);

    /// <summary>The shape defined in units of <paramref name="scale"/> pixels around (cx, cy), optionally upside down.</summary>
    public static Shape Placed(this Shape unitShape, float cx, float cy, float scale, bool upsideDown = false) =>
        (x, y) => unitShape((x - cx) / scale, (upsideDown ? cy - y : y - cy) / scale) * scale;
}
