using System.Numerics;

namespace Vexal.UI;

/// <summary>
/// Makes its object a target of UI events: the pointer hits it inside its rectangle, where its panel's
/// clip lets the pointer through. The rectangle is the widget's on the same object unless
/// <see cref="size"/> is set (then <see cref="center"/> ± half the size, in local units).
/// When several are under the pointer, the one whose widget draws last gets the events.
/// </summary>
public sealed class UICollider : Behaviour
{
    public Vector2 center;
    public Vector2 size;

    internal Matrix4x4 ScreenMatrix;
    internal UIPanel? Panel;
    internal UIRoot? Root;
    internal int WalkOrder;

    /// <summary>The local rectangle (y up): left, bottom, right, top.</summary>
    public Vector4 LocalRect
    {
        get
        {
            if (size == Vector2.Zero && GetComponent<UIWidget>() is { } widget)
                return widget.LocalRect;
            return new Vector4(center.X - size.X / 2, center.Y - size.Y / 2, center.X + size.X / 2, center.Y + size.Y / 2);
        }
    }

    /// <summary>True when the last layout put <paramref name="screenPoint"/> inside the rectangle and inside the panel clips.</summary>
    public bool HitTest(Vector2 screenPoint)
    {
        if (Panel is null || !Panel.ContainsScreenPoint(screenPoint))
            return false;
        var r = LocalRect;
        return UIGeometry.Contains(UIGeometry.Map(ScreenMatrix, r.X, r.Y, r.Z, r.W), screenPoint);
    }

    /// <summary>Where this target sits in the drawing order: its own widget's place, else the last-drawn widget below it.</summary>
    internal int DrawRank()
    {
        if (GetComponent<UIWidget>() is { DrawOrder: >= 0 } own)
            return own.DrawOrder;
        int best = -1;
        foreach (var widget in Scenode.GetComponentsInChildren<UIWidget>())
            best = Math.Max(best, widget.DrawOrder);
        return best;
    }
}
