using System.Numerics;

namespace Vexal;

/// <summary>
/// What a frame is drawn on: rectangles, textured quads, text and nested clip rectangles, in screen
/// pixels with the origin at the top-left and y down. UV rectangles are normalised with (0, 0) at the
/// texture's top-left. Text arrives shaped and in visual order; lines break at '\n'. A null font
/// means the surface's default faces; any font falls back to them for glyphs it lacks.
/// </summary>
public interface IDrawSurface
{
    /// <summary>Width and height of the surface in pixels.</summary>
    (int Width, int Height) Size { get; }

    /// <summary>The rectangle drawing is clipped to: the innermost pushed clip, else the whole surface.</summary>
    Rect Clip { get; }

    void DrawRect(Rect rect, Color color);

    void DrawQuad(in Quad quad, Color color);

    void DrawTexture(Texture2D texture, in Quad quad, Rect uv, Color tint);

    /// <summary>
    /// Draws textured triangles: <paramref name="positions"/> in pixels and <paramref name="uvs"/> one per
    /// vertex, every three <paramref name="indices"/> one triangle (either winding).
    /// </summary>
    void DrawTriangles(Texture2D texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> indices, Color tint);

    /// <summary>Draws text with its first line's top-left at <paramref name="topLeft"/>.</summary>
    void DrawText(string text, Vector2 topLeft, float size, Color color, Font? font = null);

    /// <summary>Width of the widest line and height from the first line's top to the last line's bottom.</summary>
    Vector2 MeasureText(string text, float size, Font? font = null);

    LineMetrics GetLineMetrics(float size, Font? font = null);

    /// <summary>Clips what follows to <paramref name="rect"/>, within any clip already pushed.</summary>
    void PushClip(Rect rect);

    void PopClip();
}
