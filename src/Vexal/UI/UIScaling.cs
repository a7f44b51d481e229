namespace Vexal.UI;

/// <summary>How a UI root turns UI units into screen pixels.</summary>
public enum UIScaling
{
    /// <summary>One unit is one pixel while the screen height is within the root's minimum and maximum.</summary>
    Flexible,

    /// <summary>The screen is always <see cref="UIRoot.manualHeight"/> units high.</summary>
    Constrained,

    /// <summary>Constrained on phones and tablets, flexible on desktops.</summary>
    ConstrainedOnMobiles,
}
