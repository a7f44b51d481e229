/*
 * Every fill ends in Triangle: quads are split into two triangles, and indexed lists are walked
 * three indices at a time. Triangle finds the covered pixels, takes a texel for each when there is
 * a texture, and has Blend write the result into Pixels. The clip stack is shared by all draws and
 * read afresh for each triangle, so a clip must be pushed before the draws it limits and popped
 * after them. Reset empties that stack but leaves the pixels as they are.
 */
using System.Numerics;

namespace Vexal;

/// <summary>
/// A surface that rasterises on the CPU into a buffer of pixels (top row first): solid and textured
/// quads and triangles, blended over what is there, textures sampled at the nearest texel and
/// wrapped by their wrap mode. Text is not drawn here.
/// </summary>
internal sealed class TextureSurface(int width, int height) : IDrawSurface
{
    private readonly ClipStack _clips = new();

    public Color32[] Pixels { get; } = new Color32[width * height];

    public (int Width, int Height) Size => (width, height);

    public Rect Clip => _clips.Current(new Rect(0, 0, width, height));

    public void DrawRect(Rect rect, Color color) => DrawQuad(Quad.From(rect), color);

    public void DrawQuad(in Quad quad, Color color) => DrawQuadWith(null, quad, new Rect(0, 0, 1, 1), color);

    public void DrawTexture(Texture2D texture, in Quad quad, Rect uv, Color tint)
    {
        ArgumentNullException.ThrowIfNull(texture);
        DrawQuadWith(texture, quad, uv, tint);
    }

    public void DrawTriangles(Texture2D texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> indices, Color tint)
    {
        ArgumentNullException.ThrowIfNull(texture);
        // Checking the whole list first means a bad index throws before any pixel has changed, and
        // lets the loop index positions and uvs directly.
        TriangleCheck.Require(positions, uvs, indices);
        var texels = texture.GetPixels32();
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            Triangle(positions[a], positions[b], positions[c], uvs[a], uvs[b], uvs[c], texture, texels, tint);
        }
    }

    public void DrawText(string text, Vector2 topLeft, float size, Color color, Font? font = null) =>
        throw new NotSupportedException("Text is not drawn into render textures; draw labels with the UI instead.");

    public Vector2 MeasureText(string text, float size, Font? font = null) =>
        throw new NotSupportedException("Text is not measured on render textures.");

    /// <summary>
    /// No font is consulted: the metrics are fixed fractions of the size, so size 10 gives 8, 2 and
    /// 0.
    /// </summary>
    public LineMetrics GetLineMetrics(float size, Font? font = null) => new(size * 0.8f, size * 0.2f, 0);

    public void PushClip(Rect rect) => _clips.Push(rect, new Rect(0, 0, width, height));

    public void PopClip()
    {
        if (!_clips.Pop())
            throw new InvalidOperationException("PopClip was called more often than PushClip.");
    }

    /// <summary>Forgets any clip left pushed, before a new frame is drawn.</summary>
    public void Reset() => _clips.Clear();

    private void DrawQuadWith(Texture2D? texture, in Quad q, Rect uv, Color tint)
    {
        // Without a texture the texels stay null too, and Triangle then fills with the tint alone.
        var texels = texture?.GetPixels32();
        Vector2 tl = new(uv.XMin, uv.YMin), tr = new(uv.XMax, uv.YMin), br = new(uv.XMax, uv.YMax), bl = new(uv.XMin, uv.YMax);
        Triangle(q.TopLeft, q.TopRight, q.BottomRight, tl, tr, br, texture, texels, tint);
        Triangle(q.TopLeft, q.BottomRight, q.BottomLeft, tl, br, bl, texture, texels, tint);
    }

    /// <summary>Fills the pixels whose centres lie in the triangle (either winding), within the clip.</summary>
    private void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector2 ua, Vector2 ub, Vector2 uc, Texture2D? texture, Color32[]? texels, Color tint)
    {
        // Twice the signed area, its sign set by the winding. Dividing by it below makes the
        // weights of inside points positive for either winding; near-zero areas return early
        // because that division would blow up.
        float area = Cross(b - a, c - a);
        if (MathF.Abs(area) < 1e-9f)
            return;
        var clip = Clip;
        // The triangle's box is cut to the clip, rounded outwards to whole pixels and held inside
        // the buffer, which keeps the index given to Blend valid. The upper ends are exclusive:
        // corners from x 1.2 to 3.4 scan pixels 1, 2 and 3.
        int x0 = Math.Max((int)MathF.Floor(MathF.Max(MathF.Min(a.X, MathF.Min(b.X, c.X)), clip.XMin)), 0);
        int y0 = Math.Max((int)MathF.Floor(MathF.Max(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), clip.YMin)), 0);
        int x1 = Math.Min((int)MathF.Ceiling(MathF.Min(MathF.Max(a.X, MathF.Max(b.X, c.X)), clip.XMax)), width);
        int y1 = Math.Min((int)MathF.Ceiling(MathF.Min(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)), clip.YMax)), height);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Weights of the corners at the pixel's centre, summing to 1. For a (0,0), b
                // (4,0), c (0,4) and centre (0.5,0.5), area is 16 and the weights are 0.75, 0.125
                // and 0.125.
                float wa = Cross(b - p, c - p) / area, wb = Cross(c - p, a - p) / area, wc = 1 - wa - wb;
                if (wa < 0 || wb < 0 || wc < 0)
                    continue;
                Color source = tint;
                if (texture is not null)
                    source = Sample(texture, texels!, ua * wa + ub * wb + uc * wc) * tint;
                Blend(y * width + x, source);
            }
        }
    }

    private static Color Sample(Texture2D texture, Color32[] texels, Vector2 uv)
    {
        int w = texture.Width, h = texture.Height;
        int tx = (int)MathF.Floor(uv.X * w), ty = (int)MathF.Floor(uv.Y * h);
        if (texture.WrapMode == TextureWrapMode.Repeat)
        {
            // The remainder keeps the sign of tx, so the width is added back: with w = 4, texel -1
            // becomes 3.
            tx = ((tx % w) + w) % w;
            ty = ((ty % h) + h) % h;
        }
        else
        {
            // Other wrap modes hold the edge texel; a coordinate of exactly 1 gives tx = w, which
            // becomes w - 1.
            tx = Math.Clamp(tx, 0, w - 1);
            ty = Math.Clamp(ty, 0, h - 1);
        }
        return texels[ty * w + tx];
    }

    private void Blend(int index, Color source)
    {
        float a = Math.Clamp(source.A, 0, 1);
        if (a <= 0)
            return;
        Color under = Pixels[index];
        // Colours are stored unmultiplied, hence the division by outA, which cannot be zero once a
        // is above 0. Alpha 0.5 over an empty pixel keeps the source colour at alpha 0.5.
        float keep = under.A * (1 - a), outA = a + keep;
        Pixels[index] = new Color((source.R * a + under.R * keep) / outA, (source.G * a + under.G * keep) / outA, (source.B * a + under.B * keep) / outA, outA);
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
