using System.Collections;
using Vexal;

namespace Vantor;

/// <summary>An effect that plays its default animation, waits its length and <see cref="delay_time"/> more, then destroys its object.</summary>
public sealed class AnimationDestroy : Behaviour
{
    /// <summary>Seconds to wait after the animation before the object goes.</summary>
    public float delay_time;

    /// <summary>Starts the effect; an object whose animation has no default clip stays.</summary>
    public void PlayEffectAnimation() => StartTask(PlayThenDestroy());

    private IEnumerator PlayThenDestroy()
    {
        var animation = GetComponent<Animation>();
        if (animation == null || animation.clip is not { IsAlive: true } clip)
            yield break;
        animation.Play();
        yield return new WaitForSeconds(clip.Length);
        yield return new WaitForSeconds(delay_time);
        Destroy(Scenode);
    }
}
