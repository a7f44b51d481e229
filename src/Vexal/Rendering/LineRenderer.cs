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
        if (positions.Length < 2)
            return;
        var world = new Vector3[positions.Length];
        var toWorld = Transform.LocalToWorldMatrix;
        for (int i = 0; i < world.Length; i++)
            world[i] = useWorldSpace ? positions[i] : Vector3.Transform(positions[i], toWorld);
        Polyline.AddQuads(world, camera, SharedMaterial is { IsAlive: true } m ? m : null, (startWidth, endWidth), (startColor, endColor), quads);
    }
}
