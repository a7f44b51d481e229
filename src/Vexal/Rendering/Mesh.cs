using System.Numerics;

namespace Vexal;

/// <summary>
/// Geometry made of quads: every four vertices (top-left, top-right, bottom-right, bottom-left) form
/// one quad, textured by the UV rectangle from its first to its third vertex and tinted by the
/// first vertex's colour.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];

    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 4 != 0)
                throw new ArgumentException($"A quad mesh takes vertices in fours; {value.Length} is not a multiple of 4.", nameof(value));
            _vertices = (Vector3[])value.Clone();
        }
    }

    /// <summary>One UV point per vertex (top-left origin); missing UVs span the whole texture.</summary>
    public Vector2[] Uv
    {
        get => (Vector2[])_uv.Clone();
        set => _uv = (Vector2[])(value ?? []).Clone();
    }

    /// <summary>One colour per vertex; missing colours are white.</summary>
    public Color[] Colors
    {
        get => (Color[])_colors.Clone();
        set => _colors = (Color[])(value ?? []).Clone();
    }

    public int QuadCount => _vertices.Length / 4;

    /// <summary>Adds a quad and returns its index.</summary>
    public int AddQuad(Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, Vector3 bottomLeft, Rect uv, Color? color = null)
    {
        int at = _vertices.Length;
        Array.Resize(ref _vertices, at + 4);
        _vertices[at] = topLeft;
        _vertices[at + 1] = topRight;
        _vertices[at + 2] = bottomRight;
        _vertices[at + 3] = bottomLeft;
        Array.Resize(ref _uv, at + 4);
        _uv[at] = new Vector2(uv.XMin, uv.YMin);
        _uv[at + 1] = new Vector2(uv.XMax, uv.YMin);
        _uv[at + 2] = new Vector2(uv.XMax, uv.YMax);
        _uv[at + 3] = new Vector2(uv.XMin, uv.YMax);
        if (_colors.Length < at)
            Array.Resize(ref _colors, at);
        Array.Resize(ref _colors, at + 4);
        _colors.AsSpan(at, 4).Fill(color ?? Color.White);
        return at / 4;
    }

    public void Clear()
    {
        _vertices = [];
        _uv = [];
        _colors = [];
    }

    internal void Collect(Matrix4x4 toWorld, Texture2D? texture, Color tint, Material? material, List<WorldQuad> quads)
    {
        for (int i = 0; i + 3 < _vertices.Length; i += 4)
        {
            var uv = i + 2 < _uv.Length ? Rect.MinMax(_uv[i].X, _uv[i].Y, _uv[i + 2].X, _uv[i + 2].Y) : new Rect(0, 0, 1, 1);
            if (material is not null)
                uv = material.PlaceMainTexture(uv);
            var color = (i < _colors.Length ? _colors[i] : Color.White) * tint;
            quads.Add(new WorldQuad(
                Vector3.Transform(_vertices[i], toWorld), Vector3.Transform(_vertices[i + 1], toWorld),
                Vector3.Transform(_vertices[i + 2], toWorld), Vector3.Transform(_vertices[i + 3], toWorld),
                uv, color, texture));
        }
    }
}
