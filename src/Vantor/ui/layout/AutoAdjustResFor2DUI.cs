using System.Numerics;
using Vexal;
using Vexal.UI;

namespace Vantor;

/// <summary>
/// On the 2D interface's camera object: scales the object so that a design of <see cref="resWidth"/> ×
/// <see cref="resHieght"/> UI units fills the camera's pixel rectangle, and makes the UI root lay out
/// <see cref="resHieght"/> units tall.
/// </summary>
public sealed class AutoAdjustResFor2DUI : Behaviour
{
    /// <summary>Squared distance below which two scales count as equal.</summary>
    private const float ScaleTolerance = 1e-10f;

    public int resWidth = 1624;
    public int resHieght = 750;

    private Camera? _camera;
    private Vector2 relativeSize;
    private UIRoot? _root;
    private Rect _lastPixelRect;

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        _root = Transform.Root.Scenode.GetComponent<UIRoot>();
        if (_root != null)
            _root.manualHeight = resHieght;
        relativeSize = new Vector2(1f / resWidth, 1f / resHieght);
    }

    protected override void Update()
    {
        if (_camera == null)
        {
            Debug.LogError("2DUI Camera is null!, This script must be attached 2DUI's camera!");
            return;
        }
        _lastPixelRect = _camera.PixelRect;
        float w = _lastPixelRect.Width, h = _lastPixelRect.Height;
        if (_root != null && _root.PixelSizeAdjustment != 1f && h > 1f)
        {
            float toUnits = _root.ActiveHeight / h;
            w *= toUnits;
            h *= toUnits;
        }
        var current = Transform.LocalScale;
        var wanted = new Vector3(w * relativeSize.X, h * relativeSize.Y, current.Z);
        if (Vector3.DistanceSquared(current, wanted) >= ScaleTolerance)
            Transform.LocalScale = wanted;
    }
}
