using System.Numerics;

namespace Vexal;

public enum DrawCallKind
{
    Quad,
    Texture,
    Text,
    Triangles,
}

/// <summary>The vertices and triangle indices of a recorded triangle drawing.</summary>
public sealed record TriangleMesh(Vector2[] Positions, Vector2[] Uvs, int[] Indices);

/// <summary>One recorded drawing operation with the clip in force when it was made.</summary>
public readonly record struct DrawCall(DrawCallKind Kind, Quad Quad, Color Color, Rect Clip, Texture2D? Texture = null, Rect Uv = default, string? Text = null, float TextSize = 0, Font? Font = null, TriangleMesh? Triangles = null)
{
    public Vector2 TopLeft => Quad.TopLeft;
}
