using System.Numerics;
using Vexal.UI;

namespace Vantor;

/// <summary>The four corners of what a panel shows, in world space.</summary>
internal static class PanelCorners
{
    /// <summary>
    /// Bottom-left, top-left, top-right, bottom-right of the panel's view: its clip region when it
    /// clips, else the screen-sized area around its origin.
    /// </summary>
    public static Vector3[] World(UIPanel panel)
    {
        var size = panel.ViewSize;
        var center = panel.Clips ? new Vector2(panel.FinalClipRegion.X, panel.FinalClipRegion.Y) : Vector2.Zero;
        float x0 = center.X - size.X / 2, x1 = center.X + size.X / 2;
        float y0 = center.Y - size.Y / 2, y1 = center.Y + size.Y / 2;
        var transform = panel.Transform;
        return
        [
            transform.TransformPoint(new Vector3(x0, y0, 0)),
            transform.TransformPoint(new Vector3(x0, y1, 0)),
            transform.TransformPoint(new Vector3(x1, y1, 0)),
            transform.TransformPoint(new Vector3(x1, y0, 0)),
        ];
    }
}
