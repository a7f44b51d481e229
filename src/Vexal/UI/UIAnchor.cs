using System.Numerics;

namespace Vexal.UI;

/// <summary>
/// Keeps its object at a side of the screen (or of <see cref="container"/>, a widget): the point that
/// <see cref="side"/> names, moved by <see cref="relativeOffset"/> (fractions of the screen's or the
/// container's size) and <see cref="pixelOffset"/> (UI units). It follows every frame, or once when
/// <see cref="runOnlyOnce"/>.
/// </summary>
public sealed class UIAnchor : Behaviour
{
    public UIPivot side = UIPivot.Center;
    public UIWidget? container;
    public Vector2 relativeOffset;
    public Vector2 pixelOffset;
    public bool runOnlyOnce;

    protected override void Update()
    {
        Apply();
        if (runOnlyOnce)
            Enabled = false;
    }

    /// <summary>Moves the object to its anchor point now.</summary>
    public void Apply()
    {
        var fraction = side.Offset();
        Vector3 world;
        if (container is { IsAlive: true } box)
        {
            var r = box.LocalRect;
            var size = new Vector2(r.Z - r.X, r.W - r.Y);
            var local = new Vector2(r.X, r.Y) + size * (fraction + relativeOffset) + pixelOffset;
            world = box.Transform.TransformPoint(new Vector3(local, 0));
        }
        else if (GetComponentInParent<UIRoot>() is { } root)
        {
            var (w, h) = Engine.Require().Backend.ScreenSize;
            float k = root.PixelScale(h);
            var size = new Vector2(w / k, h / k);
            var local = size * (fraction - new Vector2(0.5f) + relativeOffset) + pixelOffset;
            world = root.Transform.TransformPoint(new Vector3(local, 0));
        }
        else
        {
            return;
        }
        var position = Transform.Position;
        Transform.Position = new Vector3(world.X, world.Y, position.Z);
    }
}
