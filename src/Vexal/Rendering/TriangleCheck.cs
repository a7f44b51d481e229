/*
 * Require throws at the first broken rule, so a caller that passes it can use each index on both
 * positions and uvs unchecked, as TextureSurface.DrawTriangles does; Bounds works independently of
 * it.
 */
using System.Numerics;

namespace Vexal;

/// <summary>Checks the arguments of a triangle drawing, the same for every drawing surface.</summary>
public static class TriangleCheck
{
    public static void Require(ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> indices)
    {
        if (uvs.Length != positions.Length)
            throw new ArgumentException($"Triangles need one UV per vertex: {positions.Length} vertices, {uvs.Length} UVs.", nameof(uvs));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Triangle indices come in threes; {indices.Length} is not a multiple of 3.", nameof(indices));
        foreach (int i in indices)
        {
            // The unsigned cast turns negative indices into huge values, so one comparison rejects
            // both ends: with 4 positions only 0 to 3 pass.
            if ((uint)i >= (uint)positions.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), i, $"A triangle names vertex {i}; there are {positions.Length}.");
        }
    }

    public static Rect Bounds(ReadOnlySpan<Vector2> positions)
    {
        if (positions.IsEmpty)
            return default;
        // Starting from a real vertex keeps the origin out of the box.
        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }
}
