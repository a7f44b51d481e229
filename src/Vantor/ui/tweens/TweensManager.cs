using System.Numerics;
using Vexal;

namespace Vantor;

/// <summary>
/// The scripts' short way to the tweening library: one plain object, made on first request, whose
/// operations start tweens on a transform or scene object and cancel them. Easing curves are passed
/// by number (0 is linear, see <see cref="Ease"/>). Each operation returns the running tween.
/// </summary>
public sealed class TweensManager
{
    private static TweensManager? s_instance;

    private TweensManager()
    {
    }

    public static TweensManager Instance => s_instance ??= new TweensManager();

    /// <summary>Moves <paramref name="target"/> to the local position <paramref name="position"/> in <paramref name="time"/> seconds.</summary>
    public Tweener LocalMove(Transform target, Vector3 position, float time, int ease) =>
        Tweens.MoveLocal(target, position, time, EaseNumbered(ease));

    /// <summary>Scales <paramref name="target"/> to the local scale <paramref name="size"/> in <paramref name="time"/> seconds.</summary>
    public Tweener Scale(Transform target, Vector3 size, float time, int ease) =>
        Tweens.ScaleTo(target, size, time, EaseNumbered(ease));

    /// <summary>Turns <paramref name="target"/> to the local Euler angles <paramref name="angles"/> (degrees) in <paramref name="time"/> seconds.</summary>
    public Tweener LocalRotate(Transform target, Vector3 angles, float time) =>
        Tweens.RotateLocal(target, angles, time);

    /// <summary>Drives the alpha of the coloured component (a widget) on <paramref name="target"/> to <paramref name="alpha"/> in <paramref name="time"/> seconds.</summary>
    /// <exception cref="ArgumentException">The object has no component with a colour.</exception>
    public Tweener Fade(Scenode target, float alpha, float time)
    {
        ArgumentNullException.ThrowIfNull(target);
        var colored = target.GetComponent<IColorTarget>()
            ?? throw new ArgumentException($"\"{target.Name}\" has no component with a colour (a widget) whose alpha could be faded.", nameof(target));
        return Tweens.AlphaTo(colored, alpha, time);
    }

    /// <summary>Cancels every tween of <paramref name="target"/> and of anything on it, where they are; returns how many.</summary>
    public int KillAll(Scenode target) => Tweens.KillAll(target);

    private static Ease EaseNumbered(int ease) =>
        Enum.IsDefined((Ease)ease) ? (Ease)ease
        : throw new ArgumentOutOfRangeException(nameof(ease), ease, $"No easing curve is numbered {ease}; use 0 (linear) to {(int)Ease.InOutBounce}.");
}
