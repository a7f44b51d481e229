using System.Numerics;

namespace Vexal;

/// <summary>
/// A ribbon left behind its object as it moves: a point is added whenever the object has moved
/// <see cref="minVertexDistance"/> from the last one, and each point fades out after <see cref="time"/>
/// seconds. The ribbon runs from the object (start width and colour) to its oldest point (end width and
/// colour), drawn like a line. <see cref="emitting"/> off stops adding points; <see cref="Clear"/> drops them.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public float time = 1f;
    public float minVertexDistance = 0.1f;
    public float startWidth = 0.5f, endWidth = 0f;
    public Color startColor = Color.White, endColor = new(1, 1, 1, 0);
    public bool emitting = true;
    public bool autodestruct;

    // Oldest first: where, and when it was added.
    private readonly List<(Vector3 Position, double Born)> _points = [];
    private bool _hadPoints;

    /// <summary>Points in the trail now, the object's own position not counted.</summary>
    public int PositionCount => _points.Count;

    public Vector3 GetPosition(int index) =>
        index >= 0 && index < _points.Count ? _points[index].Position : throw new ArgumentOutOfRangeException(nameof(index), $"The trail has {_points.Count} points; there is no point {index}.");

    public void Clear() => _points.Clear();

    protected override void LateUpdate()
    {
        double now = Time.CurrentTime;
        _points.RemoveAll(p => now - p.Born >= time);
        var here = Transform.Position;
        if (emitting && (_points.Count == 0 || Vector3.Distance(_points[^1].Position, here) >= minVertexDistance))
            _points.Add((here, now));
        if (_points.Count > 0)
            _hadPoints = true;
        else if (_hadPoints && autodestruct)
            Destroy(Scenode);
    }

    internal override void CollectQuads(Camera camera, List<WorldQuad> quads)
    {
        if (_points.Count == 0)
            return;
        // Newest first, from the object itself.
        var line = new List<Vector3>(_points.Count + 1) { Transform.Position };
        for (int i = _points.Count - 1; i >= 0; i--)
        {
            if (Vector3.DistanceSquared(_points[i].Position, line[^1]) > 1e-12f)
                line.Add(_points[i].Position);
        }
        Polyline.AddQuads(line, camera, SharedMaterial is { IsAlive: true } m ? m : null, (startWidth, endWidth), (startColor, endColor), quads);
    }
}
