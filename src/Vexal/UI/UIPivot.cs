using System.Numerics;

namespace Vexal.UI;

/// <summary>The point of a widget that sits at its object's position.</summary>
public enum UIPivot
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

public static class UIPivots
{
    /// <summary>The pivot as fractions of the widget's size from its bottom-left corner.</summary>
    public static Vector2 Offset(this UIPivot pivot)
    {
        int column = (int)pivot % 3, row = (int)pivot / 3;
        return new Vector2(column * 0.5f, 1f - row * 0.5f);
    }
}
