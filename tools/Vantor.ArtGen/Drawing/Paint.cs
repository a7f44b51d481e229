namespace Vantor.ArtGen.Drawing;

/// <summary>The colour at a pixel.</summary>
public delegate Rgba Paint(float x, float y);

public static class Paints
{
    public static Paint Solid(Rgba colour) => (_, _) => colour;

    /// <summary>From <paramref name="top"/> at y = y0 to <paramref name="bottom"/> at y = y1.</summary>
    public static Paint Vertical(Rgba top, Rgba bottom, float y0, float y1) =>
        (_, y) => top.Mix(bottom, Math.Clamp((y - y0) / (y1 - y0), 0, 1));

    /// <summary>From <paramref name="inner"/> at the centre to <paramref name="outer"/> at <paramref name="radius"/> and beyond.</summary>
    public static Paint Radial(Rgba inner, Rgba outer, float cx, float cy, float radius) =>
        (x, y) => inner.Mix(outer, Math.Clamp(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / radius, 0, 1));
}
