/*
 * Bakes light into the colours of quads already collected, replacing entries in place from a start
 * index so that quads added earlier keep theirs.
 */
using System.Numerics;

namespace Vexal;

/// <summary>Lights world quads: each quad's colour times the ambient light plus every light that reaches its centre.</summary>
internal static class Lighting
{
    public static void Apply(List<WorldQuad> quads, int first, int layer)
    {
        var lights = Light.Active(Engine.Require());
        var ambient = RenderSettings.AmbientLight;
        for (int i = first; i < quads.Count; i++)
        {
            var q = quads[i];
            // The top edge crossed with the left edge points out of the front: (1, 0, 0) and (0,
            // -1, 0) give (0, 0, -1).
            var normal = Vector3.Cross(q.TopRight - q.TopLeft, q.BottomLeft - q.TopLeft);
            // A quad with almost no area keeps its unlit colour, since normalising a zero vector
            // would give NaN.
            if (normal.LengthSquared() < 1e-12f)
                continue;
            normal = Vector3.Normalize(normal);
            var centre = (q.TopLeft + q.TopRight + q.BottomRight + q.BottomLeft) / 4;
            var sum = new Color(ambient.R, ambient.G, ambient.B, 0);
            foreach (var light in lights)
            {
                if ((light.cullingMask & (1 << layer)) != 0)
                    sum += light.Illuminate(centre, normal);
            }
            var c = q.Color;
            quads[i] = q with { Color = new Color(c.R * sum.R, c.G * sum.G, c.B * sum.B, c.A) };
        }
    }
}
