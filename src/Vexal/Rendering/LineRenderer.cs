using System.Numerics;

namespace Vexal;

/// <summary>
/// A polyline through its positions, drawn as one quad per segment that faces the camera, its width
/// going from <see cref="startWidth"/> to <see cref="endWidth"/> (world units) and its colour from
/// <see cref="startColor"/> to <see cref="endColor"/>. The main texture stretches once along the whole
/// line, moved by the material's texture offset and scale.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [SerializeField] private Vector3[] positions = [];
    public bool useWorldSpace = true;
    public float startWidth = 0.1f, endWidth = 0.1f;
    public Color startColor = Color.White, endColor = Color.White;

    public int PositionCount
    {
        get => positions.Length;
        set => Array.Resize(ref positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position) => positions[CheckIndex(index)] = position;

    public Vector3 GetPosition(int index) => positions[CheckIndex(index)];

    public void SetPositions(Vector3[] points) => positions = (Vector3[])(points ?? []).Clone();

    private int CheckIndex(int index) =>
        index >= 0 && index < positions.Length ? index : throw new ArgumentOutOfRangeException(nameof(index), $"The line has {positions.Length} positions; there is no position {index}. Set PositionCount first.");

    internal override void CollectQuads(Camera camera, List<WorldQuad> quads)
    {
        int n = positions.Length;
        if (n < 2)
            return;
        var material = SharedMaterial is { IsAlive: true } m ? m : null;
        var texture = material?.MainTexture;
        var tint = material?.Color ?? Color.White;
        var toWorld = Transform.LocalToWorldMatrix;
        var eye = camera.Transform.Position;
        var viewForward = camera.Transform.Forward;
        for (int i = 0; i < n - 1; i++)
        {
            var a = World(i);
            var b = World(i + 1);
            float t0 = (float)i / (n - 1), t1 = (float)(i + 1) / (n - 1);
            var along = b - a;
            var toEye = camera.orthographic ? -viewForward : eye - (a + b) / 2;
            var side = Vector3.Cross(along, toEye);
            if (side.LengthSquared() < 1e-12f)
                continue;
            side = Vector3.Normalize(side);
            var wa = side * (Lerp(startWidth, endWidth, t0) / 2);
            var wb = side * (Lerp(startWidth, endWidth, t1) / 2);
            var uv = new Rect(t0, 0, t1 - t0, 1);
            if (material is not null)
                uv = material.PlaceMainTexture(uv);
            var color = Color.Lerp(startColor, endColor, (t0 + t1) / 2) * tint;
            quads.Add(new WorldQuad(a + wa, b + wb, b - wb, a - wa, uv, color, texture));
        }

        Vector3 World(int index) => useWorldSpace ? positions[index] : Vector3.Transform(positions[index], toWorld);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
