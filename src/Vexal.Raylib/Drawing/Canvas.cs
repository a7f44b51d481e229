using System.Numerics;
using Vexal.Raylib.Text;
using Rlgl = Raylib_cs.Rlgl;

namespace Vexal.Raylib.Drawing;

/// <summary>
/// What the UI draws with, during the window's draw pass: rectangles, textured quads, text in any
/// mix of Latin, Arabic presentation forms and Chinese, and nested clip rectangles. Coordinates are
/// screen pixels with the origin at the top-left and y down. UV rectangles are normalised with (0, 0)
/// at the texture's top-left; values past 0..1 repeat or clamp by the texture's wrap mode.
/// Measuring text works at any time on the main thread; drawing only inside the draw pass, which
/// records the frame's quads (<see cref="Recording"/>) for the window to send to the GPU at its end.
/// </summary>
public sealed class Canvas : IDrawSurface
{
    private readonly GpuTextures _textures;
    private readonly AtlasTextures _atlasTextures;
    private readonly Func<(int Width, int Height)> _screenSize;
    private readonly ClipStack _clips = new();
    private readonly FontAtlases _fonts;
    private readonly TextRuns _runs;
    private readonly uint _white = Rlgl.GetTextureIdDefault();
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;

    internal Canvas(TextAtlases text, GpuTextures textures, AtlasTextures atlasTextures, Func<(int Width, int Height)> screenSize)
    {
        Text = text;
        _fonts = new FontAtlases(text);
        _textures = textures;
        _atlasTextures = atlasTextures;
        _screenSize = screenSize;
        _runs = new TextRuns(atlasTextures);
    }

    /// <summary>The quads of the frame being drawn, or of the last one drawn.</summary>
    internal FrameRecording Recording { get; private set; } = new();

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
        Emit(_white, quad, new Rect(0, 0, 1, 1), color);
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

    /// <summary>
    /// Draws textured triangles, each turned to the winding the window draws (so mirrored meshes show
    /// too). Each is recorded as a quad whose last two corners coincide, so it keeps its place in the
    /// frame's draw order.
    /// </summary>
    public void DrawTriangles(Texture2D texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> indices, Color tint)
    {
        RequireDrawing();
        ArgumentNullException.ThrowIfNull(texture);
        if (!texture.IsAlive)
            throw new ObjectDestroyedException(texture);
        TriangleCheck.Require(positions, uvs, indices);
        int triangles = indices.Length / 3;
        if (triangles == 0)
            return;
        uint rgba = QuadVertex.Pack(tint);
        var into = Recording.Append(_textures.Get(texture).Id, CurrentScissor, triangles);
        for (int t = 0; t < triangles; t++)
        {
            int a = indices[3 * t], b = indices[3 * t + 1], d = indices[3 * t + 2];
            var pa = positions[a];
            if (Cross(positions[b] - pa, positions[d] - pa) > 0)
                (b, d) = (d, b);
            var corner = into.Slice(4 * t, 4);
            corner[0] = new QuadVertex(pa.X, pa.Y, uvs[a].X, uvs[a].Y, rgba);
            corner[1] = new QuadVertex(positions[b].X, positions[b].Y, uvs[b].X, uvs[b].Y, rgba);
            corner[2] = new QuadVertex(positions[d].X, positions[d].Y, uvs[d].X, uvs[d].Y, rgba);
            corner[3] = corner[2];
        }

        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
    }

    /// <summary>Draws <paramref name="text"/> with its first line's top-left at <paramref name="topLeft"/>; '\n' starts a new line.</summary>
    public void DrawText(string text, Vector2 topLeft, float size, Color color, Font? font = null)
    {
        RequireDrawing();
        ArgumentNullException.ThrowIfNull(text);
        if (_runs.Get(text, size, _fonts.For(font), topLeft) is not { } run)
            return;
        uint rgba = QuadVertex.Pack(color);
        var into = Recording.Append(run.Texture, CurrentScissor, run.QuadCount);
        run.Corners.CopyTo(into);
        for (int i = 0; i < into.Length; i++)
            into[i].Rgba = rgba;
    }

    public Vector2 MeasureText(string text, float size, Font? font = null) => _fonts.For(font).Measure(text ?? "", size);

    public LineMetrics GetLineMetrics(float size, Font? font = null) => _fonts.For(font).GetLineMetrics(size);

    /// <summary>Clips what follows to <paramref name="rect"/>, within any clip already pushed.</summary>
    public void PushClip(Rect rect)
    {
        RequireDrawing();
        CurrentScissor = ScissorOf(_clips.Push(rect, Screen));
    }

    public void PopClip()
    {
        RequireDrawing();
        if (!_clips.Pop())
            throw new InvalidOperationException("PopClip was called more often than PushClip.");
        CurrentScissor = _clips.Depth > 0 ? ScissorOf(_clips.Current(Screen)) : FrameRecording.Scissor.None;
    }

    /// <summary>Starts recording a frame of the given size.</summary>
    internal void BeginPass(FrameRecording into, (int Width, int Height) size)
    {
        Recording = into;
        into.Clear();
        into.Size = size;
        _runs.NextFrame();
        IsDrawing = true;
    }

    internal void EndPass()
    {
        DropClips();
        IsDrawing = false;
    }

    /// <summary>Drops the clips a faulty drawer left pushed.</summary>
    internal void DropClips()
    {
        _clips.Clear();
        CurrentScissor = FrameRecording.Scissor.None;
    }

    private FrameRecording.Scissor CurrentScissor { get; set; } = FrameRecording.Scissor.None;

    private static FrameRecording.Scissor ScissorOf(Rect clip)
    {
        int x0 = (int)MathF.Floor(clip.XMin), y0 = (int)MathF.Floor(clip.YMin);
        int x1 = (int)MathF.Ceiling(clip.XMax), y1 = (int)MathF.Ceiling(clip.YMax);
        return new FrameRecording.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void Emit(uint textureId, in Quad quad, Rect uv, Color color) =>
        Corners.Write(Recording.Append(textureId, CurrentScissor, 1), quad, uv, QuadVertex.Pack(color));

    private void RequireDrawing()
    {
        if (!IsDrawing)
            throw new InvalidOperationException("Drawing is only possible during the window's draw pass (the WindowBackend.Drawing event).");
        if (Environment.CurrentManagedThreadId != _mainThreadId)
            throw new InvalidOperationException("Drawing must run on the main thread; post the work with Engine.MainThread.Post.");
    }
}
