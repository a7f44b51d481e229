namespace Vexal;

/// <summary>
/// A call at a time of a clip: the method <see cref="FunctionName"/> of the components on the animated object
/// receives this event, its <see cref="StringParameter"/>, <see cref="FloatParameter"/> or <see cref="IntParameter"/>
/// (the first its one parameter accepts), or nothing. It fires once each time playback passes its time.
/// </summary>
public sealed class AnimationEvent
{
    public float Time { get; set; }
    public string FunctionName { get; set; } = "";
    public string StringParameter { get; set; } = "";
    public float FloatParameter { get; set; }
    public int IntParameter { get; set; }

    /// <summary>The state that fired the event, while it is being delivered.</summary>
    public AnimationState? AnimationState { get; internal set; }
}
