using Vexal;

namespace Vantor;

public static partial class Util
{
    /// <summary>Sets the playback speed of clip <paramref name="aniName"/>; nothing when the animation or the clip is missing.</summary>
    public static void SetAnimationSpeed(Animation? ani, string aniName, float speed)
    {
        if (ani != null && ani[aniName] is { } state)
            state.Speed = speed;
    }

    /// <summary>Puts clip <paramref name="aniName"/> at time 0 (when it exists) and samples the animation, so the pose shows at once.</summary>
    public static void ResetAnimationTime(Animation? ani, string aniName)
    {
        if (ani == null)
            return;
        if (ani[aniName] is { } state)
            state.Time = 0;
        ani.Sample();
    }

    /// <summary>The length of clip <paramref name="aniName"/> in seconds; 0 when the animation or the clip is missing.</summary>
    public static float GetAnimationTime(Animation? ani, string aniName) => ani != null && ani[aniName] is { } state ? state.Length : 0;

    /// <summary>The renderer's shared material (not a copy).</summary>
    public static Material? GetMaterial(Renderer render) => render.SharedMaterial;

    /// <summary>The renderer's shared materials (not copies).</summary>
    public static Material?[] GetMaterials(Renderer render) => render.SharedMaterials;
}
