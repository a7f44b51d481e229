/*
 * Forwards drawing to an inner surface and keeps a list of the quad, texture and text draws that
 * pass through, each with the clip the inner surface reports at that moment. Because every entry
 * carries its own clip, pushes and pops are forwarded without an entry. Replay later walks such a
 * list on some surface and rebuilds the clips from the entries alone.
 */
using System.Numerics;

namespace Vexal.UI.Bench;

/// <summary>Draws on another surface and records every call with the clip in force, to replay it later.</summary>
internal sealed class TeeSurface(IDrawSurface inner) : IDrawSurface
{
    public List<DrawCall> Calls { get; } = [];

    public (int Width, int Height) Size => inner.Size;

    public Rect Clip => inner.Clip;

    /// <summary>
    /// Goes through this class's own DrawQuad, so a rectangle gets one entry, of kind Quad.
    /// </summary>
    public void DrawRect(Rect rect, Color color) => DrawQuad(Quad.From(rect), color);

    public void DrawQuad(in Quad quad, Color color)
    {
        // The clip must be read now: the caller may pop it right after this draw, and Replay has
        // no other source for it.
        Calls.Add(new DrawCall(DrawCallKind.Quad, quad, color, inner.Clip));
        inner.DrawQuad(quad, color);
    }

    public void DrawTexture(Texture2D texture, in Quad quad, Rect uv, Color tint)
    {
        Calls.Add(new DrawCall(DrawCallKind.Texture, quad, tint, inner.Clip, texture, uv));
        inner.DrawTexture(texture, quad, uv, tint);
    }

    public void DrawTriangles(Texture2D texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> indices, Color tint) =>
        inner.DrawTriangles(texture, positions, uvs, indices, tint);

    public void DrawText(string text, Vector2 topLeft, float size, Color color, Font? font = null)
    {
        // Text has no quad of its own, so a rectangle of zero size carries its position, which
        // Replay takes from TopLeft.
        Calls.Add(new DrawCall(DrawCallKind.Text, Quad.From(new Rect(topLeft.X, topLeft.Y, 0, 0)), color, inner.Clip, Text: text, TextSize: size, Font: font));
        inner.DrawText(text, topLeft, size, color, font);
    }

    public Vector2 MeasureText(string text, float size, Font? font = null) => inner.MeasureText(text, size, font);

    public LineMetrics GetLineMetrics(float size, Font? font = null) => inner.GetLineMetrics(size, font);

    public void PushClip(Rect rect) => inner.PushClip(rect);

    public void PopClip() => inner.PopClip();

    /// <summary>Draws the recorded calls straight onto <paramref name="surface"/>, setting each run's clip as it was.</summary>
    public static void Replay(IReadOnlyList<DrawCall> calls, IDrawSurface surface)
    {
        // Tells "nothing pushed yet" apart from a first call whose clip happens to equal the
        // default Rect.
        bool clipped = false;
        Rect clip = default;
        foreach (var call in calls)
        {
            // Neighbouring calls with the same clip share one push: clips A, A, B give push A,
            // pop, push B and the last pop.
            if (!clipped || call.Clip != clip)
            {
                // Popping before the next push keeps Replay at one clip level, which the single
                // pop at the end relies on.
                if (clipped)
                    surface.PopClip();
                surface.PushClip(call.Clip);
                clip = call.Clip;
                clipped = true;
            }
            switch (call.Kind)
            {
                case DrawCallKind.Quad:
                    surface.DrawQuad(call.Quad, call.Color);
                    break;
                case DrawCallKind.Texture:
                    surface.DrawTexture(call.Texture!, call.Quad, call.Uv, call.Color);
                    break;
                default:
                    surface.DrawText(call.Text!, call.TopLeft, call.TextSize, call.Color, call.Font);
                    break;
            }
        }
        // An empty list pushed nothing, so there is nothing to pop.
        if (clipped)
            surface.PopClip();
    }
}
