using System.Numerics;

namespace Vexal.Skeletons;

/// <summary>What a slot shows: a picture fastened to its bone, drawn from a region of the atlas.</summary>
public abstract class Attachment(string name, AtlasRegion region, Color color)
{
    public string Name { get; } = name;

    public AtlasRegion Region { get; } = region;

    public Color Color { get; } = color;

    /// <summary>Number of world vertices <see cref="ComputeWorldVertices"/> writes.</summary>
    public abstract int VertexCount { get; }

    /// <summary>Writes the world positions of the vertices (skeleton space, y up) for <paramref name="slot"/>'s pose.</summary>
    public abstract void ComputeWorldVertices(Slot slot, Span<Vector2> world);
}

/// <summary>
/// A rectangle of the region's size, placed on its bone by an offset, rotation and scale. Its
/// vertices run bottom-left, top-left, top-right, bottom-right in the bone's frame.
/// </summary>
public sealed class RegionAttachment : Attachment
{
    private readonly Vector2[] _offsets = new Vector2[4];

    internal RegionAttachment(string name, AtlasRegion region, Color color, float x, float y, float rotation, float scaleX, float scaleY, float width, float height)
        : base(name, region, color)
    {
        (X, Y, Rotation, ScaleX, ScaleY, Width, Height) = (x, y, rotation, scaleX, scaleY, width, height);
        // Trimmed regions keep their place in the original picture.
        float sx = width / region.OriginalWidth * scaleX, sy = height / region.OriginalHeight * scaleY;
        float left = -width / 2 * scaleX + region.OffsetX * sx;
        float bottom = -height / 2 * scaleY + region.OffsetY * sy;
        float right = left + region.Width * sx;
        float top = bottom + region.Height * sy;
        float r = rotation * MathF.PI / 180, cos = MathF.Cos(r), sin = MathF.Sin(r);
        Vector2 Place(float px, float py) => new(x + px * cos - py * sin, y + px * sin + py * cos);
        _offsets[0] = Place(left, bottom);
        _offsets[1] = Place(left, top);
        _offsets[2] = Place(right, top);
        _offsets[3] = Place(right, bottom);
    }

    public float X { get; }
    public float Y { get; }
    public float Rotation { get; }
    public float ScaleX { get; }
    public float ScaleY { get; }
    public float Width { get; }
    public float Height { get; }

    public override int VertexCount => 4;

    public override void ComputeWorldVertices(Slot slot, Span<Vector2> world)
    {
        var bone = slot.Bone;
        for (int i = 0; i < 4; i++)
            world[i] = bone.LocalToWorld(_offsets[i]);
    }
}

/// <summary>
/// Triangles over the region with their own UVs. Vertices are either fastened to the slot's bone
/// (positions in its frame) or weighted over several bones (for each vertex: the bones, each with
/// a position in its frame and a weight). A deform key moves the vertices by offsets.
/// </summary>
public sealed class MeshAttachment : Attachment
{
    internal MeshAttachment(string name, AtlasRegion region, Color color, float[] regionUvs, int[] triangles, float[] vertices, int[]? bones, int hullLength)
        : base(name, region, color)
    {
        RegionUvs = regionUvs;
        Triangles = triangles;
        Vertices = vertices;
        Bones = bones;
        HullLength = hullLength;
        VertexCount = regionUvs.Length / 2;
        Uvs = new Vector2[VertexCount];
        for (int i = 0; i < VertexCount; i++)
            Uvs[i] = region.Uv(regionUvs[2 * i], regionUvs[2 * i + 1]);
    }

    /// <summary>UVs over the region (0..1, top-left origin), two numbers a vertex.</summary>
    public float[] RegionUvs { get; }

    /// <summary>The same mapped into the atlas page.</summary>
    public Vector2[] Uvs { get; }

    public int[] Triangles { get; }

    /// <summary>Unweighted: x, y per vertex. Weighted: per bone influence x, y, weight (bones listed in <see cref="Bones"/>).</summary>
    public float[] Vertices { get; }

    /// <summary>Null for an unweighted mesh; else per vertex the number of bones, then their indices.</summary>
    public int[]? Bones { get; }

    public int HullLength { get; }

    public override int VertexCount { get; }

    /// <summary>Number of numbers a deform key holds: 2 per vertex unweighted, 2 per influence weighted.</summary>
    public int DeformLength => Bones is null ? Vertices.Length : Vertices.Length / 3 * 2;

    public override void ComputeWorldVertices(Slot slot, Span<Vector2> world)
    {
        var deform = slot.Deform.Count == DeformLength ? System.Runtime.InteropServices.CollectionsMarshal.AsSpan(slot.Deform) : default;
        if (Bones is null)
        {
            var bone = slot.Bone;
            for (int i = 0, v = 0; i < VertexCount; i++, v += 2)
            {
                float x = Vertices[v], y = Vertices[v + 1];
                if (!deform.IsEmpty)
                {
                    x += deform[v];
                    y += deform[v + 1];
                }
                world[i] = bone.LocalToWorld(new Vector2(x, y));
            }
            return;
        }
        var skeletonBones = slot.Skeleton.Bones;
        for (int i = 0, b = 0, v = 0, d = 0; i < VertexCount; i++)
        {
            int count = Bones[b++];
            var sum = Vector2.Zero;
            for (int end = b + count; b < end; b++, v += 3, d += 2)
            {
                float x = Vertices[v], y = Vertices[v + 1], weight = Vertices[v + 2];
                if (!deform.IsEmpty)
                {
                    x += deform[d];
                    y += deform[d + 1];
                }
                sum += skeletonBones[Bones[b]].LocalToWorld(new Vector2(x, y)) * weight;
            }
            world[i] = sum;
        }
    }
}
