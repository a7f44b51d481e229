using System.Numerics;

namespace Vexal.UI;

public enum UIGridArrangement
{
    /// <summary>Left to right, then the next row below.</summary>
    Horizontal,

    /// <summary>Top to bottom, then the next column to the right.</summary>
    Vertical,
}

/// <summary>
/// Places its children in cells of <see cref="cellWidth"/> × <see cref="cellHeight"/>, the first at its
/// own position, <see cref="maxPerLine"/> to a line (0: one line). <see cref="UIChildLayout.Reposition"/> does it;
/// it also runs on start and in the frame after <see cref="UIChildLayout.repositionNow"/> is set.
/// </summary>
public sealed class UIGrid : UIChildLayout
{
    public UIGridArrangement arrangement;
    public float cellWidth = 200f;
    public float cellHeight = 200f;
    public int maxPerLine;

    protected override void Arrange(List<Transform> children)
    {
        for (int i = 0; i < children.Count; i++)
        {
            int line = maxPerLine > 0 ? i / maxPerLine : 0;
            int place = maxPerLine > 0 ? i % maxPerLine : i;
            var (x, y) = arrangement == UIGridArrangement.Horizontal ? (place, line) : (line, place);
            var t = children[i];
            t.LocalPosition = new Vector3(x * cellWidth, -y * cellHeight, t.LocalPosition.Z);
        }
    }
}
