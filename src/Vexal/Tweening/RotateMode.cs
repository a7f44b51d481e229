namespace Vexal;

/// <summary>How a rotation tween gets from the angles it starts at to the ones it was given.</summary>
public enum RotateMode
{
    /// <summary>Each axis the short way round (a target of 360 from 0 does not move).</summary>
    Fast = 0,

    /// <summary>Straight from the start angles to the given numbers, whole turns included (0 to 720 spins twice).</summary>
    FastBeyond360 = 1,

    /// <summary>The given angles are added to the start angles.</summary>
    LocalAxisAdd = 2,
}
