using System.Globalization;
using System.Numerics;

namespace Vexal;

/// <summary>
/// A surface with no display that records what is drawn on it, with the clip of each call, so that
/// layout, drawing order and clipping can be checked. Text is measured with a fixed model: Latin and
/// other narrow characters advance half the size, wide (CJK) characters the whole size; the ascent is
/// 0.8 and the descent 0.2 of the size.
/// </summary>
public sealed class RecordingSurface(int width = 1280, int height = 720) : IDrawSurface
{
    private readonly ClipStack _clips = new();
    private readonly List<DrawCall> _calls = [];

    public (int Width, int Height) Size { get; set; } = (width, height);

    public IReadOnlyList<DrawCall> Calls => _calls;

    public Rect Clip => _clips.Current(Whole);

    private Rect Whole => new(0, 0, Size.Width, Size.Height);

    /// <summary>Forgets the recorded calls and any clip left pushed; the engine's render pass does this before each frame.</summary>
    public void Reset()
    {
        _calls.Clear();
        _clips.Clear();
    }

    /// <summary>The recorded text calls' texts, in drawing order.</summary>
    public IEnumerable<string> Texts => _calls.Where(c => c.Kind == DrawCallKind.Text).Select(c => c.Text!);

    public void DrawRect(Rect rect, Color color) => DrawQuad(Quad.From(rect), color);

    public void DrawQuad(in Quad quad, Color color) => _calls.Add(new DrawCall(DrawCallKind.Quad, quad, color, Clip));

    public void DrawTexture(Texture2D texture, in Quad quad, Rect uv, Color tint)
    {
        ArgumentNullException.ThrowIfNull(texture);
        _calls.Add(new DrawCall(DrawCallKind.Texture, quad, tint, Clip, texture, uv));
    }

    /// <summary>Records the triangles with their bounds as the call's quad.</summary>
    public void DrawTriangles(Texture2D texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> indices, Color tint)
    {
        ArgumentNullException.ThrowIfNull(texture);
        TriangleCheck.Require(positions, uvs, indices);
        var mesh = new TriangleMesh(positions.ToArray(), uvs.ToArray(), indices.ToArray());
        _calls.Add(new DrawCall(DrawCallKind.Triangles, Quad.From(TriangleCheck.Bounds(positions)), tint, Clip, texture, Triangles: mesh));
    }

    public void DrawText(string text, Vector2 topLeft, float size, Color color, Font? font = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var box = MeasureText(text, size, font);
        var quad = Quad.From(new Rect(topLeft.X, topLeft.Y, box.X, box.Y));
        _calls.Add(new DrawCall(DrawCallKind.Text, quad, color, Clip, Text: text, TextSize: size, Font: font));
    }

    public Vector2 MeasureText(string text, float size, Font? font = null)
    {
        var metrics = GetLineMetrics(size, font);
        float widest = 0, pen = 0;
        int lines = 1;
        foreach (var rune in (text ?? "").EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, pen);
                pen = 0;
                lines++;
                continue;
            }
            pen += Advance(rune, size);
        }
        widest = MathF.Max(widest, pen);
        return new Vector2(widest, (lines - 1) * metrics.LineHeight + metrics.Ascent + metrics.Descent);
    }

    public LineMetrics GetLineMetrics(float size, Font? font = null) => new(size * 0.8f, size * 0.2f, 0);

    public void PushClip(Rect rect) => _clips.Push(rect, Whole);

    public void PopClip()
    {
        if (!_clips.Pop())
            throw new InvalidOperationException("PopClip was called more often than PushClip.");
    }

    private static float Advance(System.Text.Rune rune, float size)
    {
        var category = System.Text.Rune.GetUnicodeCategory(rune);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.Format)
            return 0;
        return IsWide(rune.Value) ? size : size * 0.5f;
    }

    private static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0x20000 and <= 0x3FFFD;
}
