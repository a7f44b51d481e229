namespace Vexal;

/// <summary>How a tween component plays.</summary>
public enum TweenStyle
{
    /// <summary>Plays to the end of its direction, then disables itself and reports it finished.</summary>
    Once,

    /// <summary>Starts over from the beginning each time it reaches the end.</summary>
    Loop,

    /// <summary>Plays there and back, turning at each end.</summary>
    PingPong,
}
