using System.Numerics;

namespace Vexal;

/// <summary>Where the sound is heard from: the listener's position and its right-hand direction.</summary>
internal readonly record struct ListenerPose(Vector3 Position, Vector3 Right)
{
    /// <summary>Heard from the world origin facing +Z, when no listener is enabled.</summary>
    public static ListenerPose Origin => new(Vector3.Zero, Vector3.UnitX);
}
