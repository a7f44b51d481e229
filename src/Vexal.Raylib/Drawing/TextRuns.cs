using System.Numerics;
using Vexal.Raylib.Text;

namespace Vexal.Raylib.Drawing;

/// <summary>
/// Laid-out glyph quads of the texts drawn lately, by text, size, faces and position, so that text
/// drawn again unchanged (a label that did not change) is copied rather than laid out. A run stays
/// good while its atlas keeps its version; runs not drawn for a while are dropped.
/// </summary>
internal sealed class TextRuns(AtlasTextures atlasTextures)
{
    private const int SweepFrames = 30;

    private readonly record struct Key(string Text, float Size, TextAtlases Faces, Vector2 TopLeft);

    /// <summary>The glyph quads (colour left blank) on one atlas texture.</summary>
    public sealed class Run(GlyphAtlas atlas, int version, uint texture, QuadVertex[] corners)
    {
        public GlyphAtlas Atlas { get; } = atlas;
        public int Version { get; } = version;
        public uint Texture { get; } = texture;
        public QuadVertex[] Corners { get; } = corners;
        public long LastFrame { get; set; }

        public int QuadCount => Corners.Length / 4;
    }

    private readonly Dictionary<Key, Run> _runs = [];
    private readonly List<PlacedGlyph> _glyphs = [];
    private long _frame;

    /// <summary>The run of <paramref name="text"/>, from the cache or laid out now; null when it shows no glyph.</summary>
    public Run? Get(string text, float size, TextAtlases faces, Vector2 topLeft)
    {
        var key = new Key(text, size, faces, topLeft);
        if (_runs.TryGetValue(key, out var run) && run.Version == run.Atlas.Version)
        {
            run.LastFrame = _frame;
            return run.QuadCount == 0 ? null : run;
        }
        run = Layout(text, size, faces, topLeft);
        if (run is null)
            return null;
        run.LastFrame = _frame;
        _runs[key] = run;
        return run.QuadCount == 0 ? null : run;
    }

    /// <summary>Starts a frame; every few frames drops the runs the last frame did not draw.</summary>
    public void NextFrame()
    {
        _frame++;
        if (_frame % SweepFrames != 0)
            return;
        foreach (var (key, run) in _runs)
        {
            if (run.LastFrame < _frame - 1)
                _runs.Remove(key);
        }
    }

    private Run? Layout(string text, float size, TextAtlases faces, Vector2 topLeft)
    {
        _glyphs.Clear();
        faces.Layout(text, size, topLeft, _glyphs);
        if (_glyphs.Count == 0)
            return null;
        var atlas = _glyphs[0].Atlas;
        var gpu = atlasTextures.Get(atlas);
        float invW = 1f / gpu.Width, invH = 1f / gpu.Height;
        var corners = new QuadVertex[_glyphs.Count * 4];
        for (int i = 0; i < _glyphs.Count; i++)
        {
            var (g, dest) = (_glyphs[i].Glyph, _glyphs[i].Dest);
            var uv = new Rect(g.AtlasX * invW, g.AtlasY * invH, g.Width * invW, g.Height * invH);
            Corners.Write(corners.AsSpan(i * 4, 4), Quad.From(dest), uv, 0);
        }
        return new Run(atlas, atlas.Version, gpu.Id, corners);
    }
}

/// <summary>The four corners of a quad in the order the GPU's triangles expect.</summary>
internal static class Corners
{
    public static void Write(Span<QuadVertex> into, in Quad quad, Rect uv, uint rgba)
    {
        into[0] = new QuadVertex(quad.TopLeft.X, quad.TopLeft.Y, uv.XMin, uv.YMin, rgba);
        into[1] = new QuadVertex(quad.BottomLeft.X, quad.BottomLeft.Y, uv.XMin, uv.YMax, rgba);
        into[2] = new QuadVertex(quad.BottomRight.X, quad.BottomRight.Y, uv.XMax, uv.YMax, rgba);
        into[3] = new QuadVertex(quad.TopRight.X, quad.TopRight.Y, uv.XMax, uv.YMin, rgba);
    }
}
