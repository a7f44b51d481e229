using System.Numerics;

namespace Vexal.Raylib.Drawing;

/// <summary>Four corners in screen pixels (top-left origin, y down), for rotated or skewed quads.</summary>
public readonly record struct Quad(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft)
{
    public static Quad From(Rect rect) =>
        new(new(rect.XMin, rect.YMin), new(rect.XMax, rect.YMin), new(rect.XMax, rect.YMax), new(rect.XMin, rect.YMax));
}
