namespace Vexal;

/// <summary>
/// The ears of the scene: spatial sources are heard from the enabled listener's position (the most
/// recently enabled one when there are several). With none, they are heard from the world origin.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Overall volume of everything heard, from 0 to 1.</summary>
    public static float Volume
    {
        get => Engine.Require().Audio.Volume;
        set => Engine.Require().Audio.Volume = value;
    }

    /// <summary>Holds every source where it is; unpausing carries on from there.</summary>
    public static bool Pause
    {
        get => Engine.Require().Audio.Paused;
        set => Engine.Require().Audio.Paused = value;
    }

    internal ListenerPose Pose => new(Transform.Position, Transform.Right);

    protected override void OnEnable() => Engine.Require().Audio.AddListener(this);

    protected override void OnDisable() => Engine.Current?.Audio.RemoveListener(this);
}
