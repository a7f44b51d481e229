namespace Vexal;

/// <summary>How a path tween joins its waypoints.</summary>
public enum PathType
{
    /// <summary>Straight lines from point to point.</summary>
    Linear = 0,

    /// <summary>A smooth curve through every point (uniform Catmull-Rom; the end points repeat as their own neighbours).</summary>
    CatmullRom = 1,
}
