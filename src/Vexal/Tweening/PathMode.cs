namespace Vexal;

/// <summary>How a path tween that looks ahead turns its transform.</summary>
public enum PathMode
{
    /// <summary>It does not turn.</summary>
    Ignore = 0,

    /// <summary>Its forward axis (+Z) points along the path, +Y kept up.</summary>
    Full3D = 1,

    /// <summary>It turns about Y only, its forward axis following the path over the X-Z plane.</summary>
    TopDown2D = 2,

    /// <summary>It turns about Z only, its right axis (+X) following the path over the X-Y plane.</summary>
    Sidescroller2D = 3,
}
