namespace Vexal;

/// <summary>How a script tween that loops plays each repeat.</summary>
public enum LoopType
{
    /// <summary>Every repeat runs from the start value to the end value again.</summary>
    Restart,

    /// <summary>Repeats alternate direction: there, back, there...</summary>
    PingPong,
}
