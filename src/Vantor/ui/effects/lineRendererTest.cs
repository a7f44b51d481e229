using System.Numerics;
using Vexal;

namespace Vantor;

/// <summary>
/// A curved line between two points: a quadratic Bezier curve from the first control point to the
/// second, bowed upwards by <see cref="centerPoint"/> in the middle, with its texture running along it.
/// </summary>
public sealed class lineRendererTest : Behaviour
{
    public Transform?[] controlPoints = new Transform?[2];
    public LineRenderer? lineRenderer;
    public float centerPoint = 0.1f;
    public int layerOrder;
    public int segmentCount = 20;

    private float _textureOffset;
    public float scrollSpeed = 0.5f;

    protected override void Start()
    {
        lineRenderer ??= GetComponent<LineRenderer>();
        if (lineRenderer == null)
        {
            Debug.LogError($"lineRendererTest on \"{Scenode.Name}\" has no line to draw: give it a LineRenderer.");
            return;
        }
        if (controlPoints.Length < 2 || controlPoints[0] == null || controlPoints[1] == null)
        {
            Debug.LogError($"lineRendererTest on \"{Scenode.Name}\" needs two control points.");
            return;
        }
        lineRenderer.sortingOrder = layerOrder;
        var p0 = controlPoints[0]!.Position;
        var p2 = controlPoints[1]!.Position;
        var p1 = (p0 + p2) / 2 + new Vector3(0, centerPoint, 0);
        for (int i = 1; i <= segmentCount; i++)
        {
            float t = i / (float)segmentCount;
            var point = BezierPoint(t, p0, p1, p2);
            lineRenderer.PositionCount = i;
            lineRenderer.SetPosition(i - 1, point);
            Debug.Log(point.ToString());
        }
    }

    protected override void Update()
    {
        if (lineRenderer == null)
            return;
        _textureOffset -= scrollSpeed * Time.DeltaTime;
        lineRenderer.Material.MainTextureOffset = new Vector2(_textureOffset, 0);
    }

    /// <summary>The point at <paramref name="t"/> of the quadratic Bezier curve through p0, p1 and p2.</summary>
    public static Vector3 BezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float u = 1 - t;
        return u * u * p0 + 2 * u * t * p1 + t * t * p2;
    }
}
