namespace Vexal;

/// <summary>How a script tween that loops plays each repeat.</summary>
public enum LoopType
{
    /// <summary>Every repeat runs from the start value to the end value again.</summary>
    Restart = 0,

    /// <summary>Repeats alternate direction, retracing the curve: there, back, there...</summary>
    PingPong = 1,

    /// <summary>Every repeat goes on from where the last ended, by the same change again.</summary>
    Incremental = 2,

    /// <summary>Repeats alternate direction like <see cref="PingPong"/>, but the way back runs the curve forwards (an ease-out stays an ease-out).</summary>
    Yoyo = 3,
}
