using Vexal;

namespace Vantor;

public sealed partial class LuaBehaviour
{
    /// <summary>The first clip named <paramref name="name"/> of the animator's controller, or null.</summary>
    public AnimationClip? GetAnimationClip(Animator at, string name)
    {
        ArgumentNullException.ThrowIfNull(at);
        return at.controller?.FindClip(name);
    }

    /// <summary>Puts the state <paramref name="key"/> at its end (<paramref name="bReverse"/>) or its start, and sets its speed; negative speeds play backward.</summary>
    /// <exception cref="ArgumentException">The animation has no state named <paramref name="key"/>.</exception>
    public void SetAnimationReverse(Animation ani, string key, bool bReverse, int speed)
    {
        ArgumentNullException.ThrowIfNull(ani);
        var state = ani[key] ?? throw new ArgumentException($"The animation on \"{ani.Name}\" has no state named \"{key}\"; add the clip first.", nameof(key));
        state.Time = bReverse ? state.Length : 0;
        state.Speed = speed;
    }
}
