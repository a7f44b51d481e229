using System.Numerics;

namespace Vexal.UI;

public enum UITableDirection
{
    Down,
    Up,
}

/// <summary>
/// Places its children in rows of <see cref="columns"/> (0: one row), each cell as wide as its column's
/// widest child and as tall as its row's tallest, with <see cref="padding"/> around each child; the
/// children are measured by the widgets on and below them. <see cref="UIChildLayout.Reposition"/> does it; it also
/// runs on start and in the frame after <see cref="UIChildLayout.repositionNow"/> is set.
/// </summary>
public sealed class UITable : UIChildLayout
{
    public int columns;
    public UITableDirection direction;
    public Vector2 padding;

    protected override void Arrange(List<Transform> children)
    {
        int perRow = columns > 0 ? columns : Math.Max(1, children.Count);
        int rows = (children.Count + perRow - 1) / perRow;
        var bounds = children.Select(BoundsOf).ToArray();
        var widths = new float[perRow];
        var heights = new float[rows];
        for (int i = 0; i < children.Count; i++)
        {
            var (min, max) = bounds[i];
            widths[i % perRow] = MathF.Max(widths[i % perRow], max.X - min.X + padding.X * 2);
            heights[i / perRow] = MathF.Max(heights[i / perRow], max.Y - min.Y + padding.Y * 2);
        }
        for (int i = 0; i < children.Count; i++)
        {
            int column = i % perRow, row = i / perRow;
            float left = widths.Take(column).Sum() + padding.X;
            float down = heights.Take(row).Sum() + padding.Y;
            var (min, max) = bounds[i];
            var t = children[i];
            // The child's bounds' top-left (bottom-left going up) lands at the cell's corner.
            float y = direction == UITableDirection.Down ? -down - max.Y : down - min.Y;
            t.LocalPosition = new Vector3(left - min.X, y, t.LocalPosition.Z);
        }
    }

    /// <summary>The widgets' bounds below <paramref name="child"/>, in its own local space (without its position).</summary>
    private static (Vector2 Min, Vector2 Max) BoundsOf(Transform child)
    {
        var (min, max) = UIGeometry.WidgetBounds(child, includeRoot: true);
        var scale = child.LocalScale;
        return (min * new Vector2(scale.X, scale.Y), max * new Vector2(scale.X, scale.Y));
    }
}
