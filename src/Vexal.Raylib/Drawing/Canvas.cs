using System.Numerics;
using Vexal.Raylib.Text;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Vexal.Raylib.Drawing;

/// <summary>
/// What the UI draws with, during the window's draw pass: rectangles, textured quads, text in any
/// mix of Latin, Arabic presentation forms and Chinese, and nested clip rectangles. Coordinates are
/// screen pixels with the origin at the top-left and y down. UV rectangles are normalised with (0, 0)
/// at the texture's top-left; values past 0..1 repeat or clamp by the texture's wrap mode.
/// Measuring text works at any time on the main thread; drawing only inside the draw pass.
/// </summary>
public sealed class Canvas : IDrawSurface
{
    private const int Quads = 0x0007, Triangles = 0x0004;

    private readonly GpuTextures _textures;
    private readonly AtlasTextures _atlasTextures;
    private readonly Func<(int Width, int Height)> _screenSize;
    private readonly ClipStack _clips = new();
    private readonly FontAtlases _fonts;
    private readonly List<PlacedGlyph> _glyphs = [];
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;

    internal Canvas(TextAtlases text, GpuTextures textures, AtlasTextures atlasTextures, Func<(int Width, int Height)> screenSize)
    {
        Text = text;
        _fonts = new FontAtlases(text);
        _textures = textures;
        _atlasTextures = atlasTextures;
        _screenSize = screenSize;
    }

    public TextAtlases Text { get; }

    /// <summary>True during the window's draw pass, the only time drawing is allowed.</summary>
    public bool IsDrawing { get; private set; }

    /// <summary>The rectangle drawing is clipped to: the innermost pushed clip, else the whole screen.</summary>
    public Rect Clip => _clips.Current(Screen);

    public (int Width, int Height) Size => _screenSize();

    private Rect Screen
    {
        get
        {
            var (w, h) = _screenSize();
            return new Rect(0, 0, w, h);
        }
    }

    public void DrawRect(Rect rect, Color color) => DrawQuad(Quad.From(rect), color);

    public void DrawQuad(in Quad quad, Color color)
    {
        RequireDrawing();
        Emit(Rlgl.GetTextureIdDefault(), quad, new Rect(0, 0, 1, 1), color);
    }

    public void DrawTexture(Texture2D texture, Rect dest, Rect uv, Color tint) => DrawTexture(texture, Quad.From(dest), uv, tint);

    public void DrawTexture(Texture2D texture, in Quad quad, Rect uv, Color tint)
    {
        RequireDrawing();
        ArgumentNullException.ThrowIfNull(texture);
        if (!texture.IsAlive)
            throw new ObjectDestroyedException(texture);
        Emit(_textures.Get(texture).Id, quad, uv, tint);
    }

    /// <summary>Draws textured triangles, each turned to the winding the window draws (so mirrored meshes show too).</summary>
    public void DrawTriangles(Texture2D texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> indices, Color tint)
    {
        RequireDrawing();
        ArgumentNullException.ThrowIfNull(texture);
        if (!texture.IsAlive)
            throw new ObjectDestroyedException(texture);
        TriangleCheck.Require(positions, uvs, indices);
        Color32 c = tint;
        uint id = _textures.Get(texture).Id;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], d = indices[i + 2];
            var pa = positions[a];
            if (Cross(positions[b] - pa, positions[d] - pa) > 0)
                (b, d) = (d, b);
            Rlgl.CheckRenderBatchLimit(3);
            // A change of mode starts a draw with the default texture: bind the texture after it.
            Rlgl.Begin(Triangles);
            Rlgl.SetTexture(id);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(uvs[a].X, uvs[a].Y);
            Rlgl.Vertex2f(pa.X, pa.Y);
            Rlgl.TexCoord2f(uvs[b].X, uvs[b].Y);
            Rlgl.Vertex2f(positions[b].X, positions[b].Y);
            Rlgl.TexCoord2f(uvs[d].X, uvs[d].Y);
            Rlgl.Vertex2f(positions[d].X, positions[d].Y);
            Rlgl.End();
        }
        // Leave the batch in quad mode, which quad drawing expects when it binds its texture first.
        Rlgl.Begin(Quads);
        Rlgl.End();
        Rlgl.SetTexture(0);

        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
    }

    /// <summary>Draws <paramref name="text"/> with its first line's top-left at <paramref name="topLeft"/>; '\n' starts a new line.</summary>
    public void DrawText(string text, Vector2 topLeft, float size, Color color, Font? font = null)
    {
        RequireDrawing();
        ArgumentNullException.ThrowIfNull(text);
        _glyphs.Clear();
        _fonts.For(font).Layout(text, size, topLeft, _glyphs);
        if (_glyphs.Count == 0)
            return;
        var atlas = _glyphs[0].Atlas;
        var gpu = _atlasTextures.Get(atlas);
        float invW = 1f / gpu.Width, invH = 1f / gpu.Height;
        foreach (var placed in _glyphs)
        {
            var g = placed.Glyph;
            var uv = new Rect(g.AtlasX * invW, g.AtlasY * invH, g.Width * invW, g.Height * invH);
            Emit(gpu.Id, Quad.From(placed.Dest), uv, color);
        }
    }

    public Vector2 MeasureText(string text, float size, Font? font = null) => _fonts.For(font).Measure(text ?? "", size);

    public LineMetrics GetLineMetrics(float size, Font? font = null) => _fonts.For(font).GetLineMetrics(size);

    /// <summary>Clips what follows to <paramref name="rect"/>, within any clip already pushed.</summary>
    public void PushClip(Rect rect)
    {
        RequireDrawing();
        ApplyClip(_clips.Push(rect, Screen));
    }

    public void PopClip()
    {
        RequireDrawing();
        if (!_clips.Pop())
            throw new InvalidOperationException("PopClip was called more often than PushClip.");
        if (_clips.Depth > 0)
            ApplyClip(_clips.Current(Screen));
        else
            RL.EndScissorMode();
    }

    internal void BeginPass() => IsDrawing = true;

    internal void EndPass()
    {
        DropClips();
        IsDrawing = false;
    }

    /// <summary>Drops the clips a faulty drawer left pushed.</summary>
    internal void DropClips()
    {
        if (_clips.Depth == 0)
            return;
        _clips.Clear();
        RL.EndScissorMode();
    }

    private static void ApplyClip(Rect clip)
    {
        int x0 = (int)MathF.Floor(clip.XMin), y0 = (int)MathF.Floor(clip.YMin);
        int x1 = (int)MathF.Ceiling(clip.XMax), y1 = (int)MathF.Ceiling(clip.YMax);
        RL.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static void Emit(uint textureId, in Quad quad, Rect uv, Color color)
    {
        Color32 c = color;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(uv.XMin, uv.YMin);
        Rlgl.Vertex2f(quad.TopLeft.X, quad.TopLeft.Y);
        Rlgl.TexCoord2f(uv.XMin, uv.YMax);
        Rlgl.Vertex2f(quad.BottomLeft.X, quad.BottomLeft.Y);
        Rlgl.TexCoord2f(uv.XMax, uv.YMax);
        Rlgl.Vertex2f(quad.BottomRight.X, quad.BottomRight.Y);
        Rlgl.TexCoord2f(uv.XMax, uv.YMin);
        Rlgl.Vertex2f(quad.TopRight.X, quad.TopRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void RequireDrawing()
    {
        if (!IsDrawing)
            throw new InvalidOperationException("Drawing is only possible during the window's draw pass (the WindowBackend.Drawing event).");
        if (Environment.CurrentManagedThreadId != _mainThreadId)
            throw new InvalidOperationException("Drawing must run on the main thread; post the work with Engine.MainThread.Post.");
    }
}
