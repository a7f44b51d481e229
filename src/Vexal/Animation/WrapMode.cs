namespace Vexal;

/// <summary>What an animation does when its time runs past the clip's end (or before its start when playing backward).</summary>
public enum WrapMode
{
    /// <summary>Use the clip's own wrap mode (for a clip: play once).</summary>
    Default = 0,

    /// <summary>Play to the end, then stop and rewind; the object keeps the last pose.</summary>
    Once = 1,

    Clamp = 1,

    Loop = 2,

    /// <summary>Play forward, then backward, and so on.</summary>
    PingPong = 4,

    /// <summary>Hold the last pose and keep playing.</summary>
    ClampForever = 8,
}
