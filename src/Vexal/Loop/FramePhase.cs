namespace Vexal;

/// <summary>The parts of a frame <see cref="FrameTimings"/> measures, in the order a frame runs them.</summary>
public enum FramePhase
{
    /// <summary>The clock, the audio mix, posted work and the input poll.</summary>
    Input,

    /// <summary>The fixed steps: fixed updates, the physics they step and their tasks.</summary>
    Physics,

    /// <summary>Pending starts and the behaviours' updates.</summary>
    Update,

    /// <summary>Task resumptions of the frame.</summary>
    Tasks,

    /// <summary>Late updates and the late-updated hooks.</summary>
    LateUpdate,

    /// <summary>The backend's draw and present.</summary>
    Render,

    /// <summary>End-of-frame tasks, deferred destroys and the frame-ended hooks.</summary>
    EndOfFrame,
}
