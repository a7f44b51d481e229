using System.Numerics;

namespace Vexal;

/// <summary>
/// Quads along a polyline in world space, one per segment, each turned to face the camera, its width
/// and colour going from the first point's to the last's; the main texture stretches once along it.
/// </summary>
internal static class Polyline
{
    public static void AddQuads(IReadOnlyList<Vector3> points, Camera camera, Material? material, (float Start, float End) width, (Color Start, Color End) color, List<WorldQuad> quads)
    {
        int n = points.Count;
        if (n < 2)
            return;
        var texture = material?.MainTexture;
        var tint = material?.Color ?? Color.White;
        var eye = camera.Transform.Position;
        var viewForward = camera.Transform.Forward;
        for (int i = 0; i < n - 1; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            float t0 = (float)i / (n - 1), t1 = (float)(i + 1) / (n - 1);
            var toEye = camera.orthographic ? -viewForward : eye - (a + b) / 2;
            var side = Vector3.Cross(b - a, toEye);
            if (side.LengthSquared() < 1e-12f)
                continue;
            side = Vector3.Normalize(side);
            var wa = side * (Lerp(width.Start, width.End, t0) / 2);
            var wb = side * (Lerp(width.Start, width.End, t1) / 2);
            var uv = new Rect(t0, 0, t1 - t0, 1);
            if (material is not null)
                uv = material.PlaceMainTexture(uv);
            var c = Color.Lerp(color.Start, color.End, (t0 + t1) / 2) * tint;
            quads.Add(new WorldQuad(a + wa, b + wb, b - wb, a - wa, uv, c, texture));
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
