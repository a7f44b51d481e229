namespace Vexal;

/// <summary>What a camera does to its screen area before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Fills its area with the background colour.</summary>
    SolidColor = 2,

    /// <summary>Keeps the colours drawn before it (its drawing goes over them).</summary>
    Depth = 3,

    /// <summary>Clears nothing.</summary>
    Nothing = 4,
}
