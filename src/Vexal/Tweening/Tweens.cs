using System.Numerics;

namespace Vexal;

/// <summary>
/// The tweening library for scripts: move, scale and rotate a transform locally, drive a colour or
/// alpha, or any number, over a time with an easing curve. Each call returns the running
/// <see cref="Tweener"/> for delay, loops, callbacks and kill.
/// </summary>
public static class Tweens
{
    private static TweenRunner Runner => TweenRunner.For(Engine.Require());

    /// <summary>Tweens still running or waiting out their delay.</summary>
    public static int ActiveCount => Runner.ActiveCount;

    public static Tweener MoveLocal(Transform transform, Vector3 to, float duration, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(new ValueTweener<Vector3>(transform, duration, () => transform.LocalPosition, v => transform.LocalPosition = v, to, Vector3.Lerp), ease);
    }

    public static Tweener ScaleTo(Transform transform, Vector3 to, float duration, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(new ValueTweener<Vector3>(transform, duration, () => transform.LocalScale, v => transform.LocalScale = v, to, Vector3.Lerp), ease);
    }

    public static Tweener ScaleTo(Transform transform, float to, float duration, Ease ease = Ease.Linear) =>
        ScaleTo(transform, new Vector3(to), duration, ease);

    /// <summary>
    /// Turns the local rotation to Euler angles in degrees, each axis the short way round from where
    /// it is (so a target of 360 from 0 does not move; drive a number with <see cref="Value"/> to spin).
    /// </summary>
    public static Tweener RotateLocal(Transform transform, Vector3 toEulerDegrees, float duration, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(new ValueTweener<Vector3>(transform, duration, () => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, toEulerDegrees, Vector3.Lerp)
        {
            AdjustStart = start => new Vector3(Nearest(start.X, toEulerDegrees.X), Nearest(start.Y, toEulerDegrees.Y), Nearest(start.Z, toEulerDegrees.Z)),
        }, ease);
    }

    /// <summary>Turns the local rotation to or by Euler angles in degrees, as <paramref name="mode"/> says.</summary>
    public static Tweener RotateLocal(Transform transform, Vector3 eulerDegrees, float duration, Ease ease, RotateMode mode)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return mode switch
        {
            RotateMode.Fast => RotateLocal(transform, eulerDegrees, duration, ease),
            RotateMode.FastBeyond360 => Start(new ValueTweener<Vector3>(transform, duration, () => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, eulerDegrees, Vector3.Lerp), ease),
            RotateMode.LocalAxisAdd => Start(new ValueTweener<Vector3>(transform, duration, () => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, eulerDegrees, (start, by, t) => start + by * t), ease),
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "Rotate modes are 0 (fast), 1 (fast beyond 360) and 2 (local axis add)."),
        };
    }

    /// <summary>
    /// Moves the local position along a path from where the transform is through <paramref name="waypoints"/>
    /// at constant speed, straight or curved; <see cref="PathTweener.SetLookAhead"/> turns it along the way.
    /// </summary>
    public static PathTweener PathLocal(Transform transform, Vector3[] waypoints, float duration, PathType type = PathType.Linear, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(waypoints);
        var tween = new PathTweener(transform, [.. waypoints], duration, type);
        Start(tween, ease);
        return tween;
    }

    /// <summary>An empty sequence to lay tweens, intervals and callbacks out on; it plays from the next frame.</summary>
    public static Sequence Sequence() => Runner.Add(new Sequence());

    /// <summary>A tween of no object: a number from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="onValue"/> each step.</summary>
    public static Tweener Virtual(float from, float to, float duration, Action<float> onValue, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return Value(onValue, from, to, duration, onValue, ease);
    }

    /// <summary>Runs <paramref name="callback"/> once, <paramref name="delay"/> seconds from now (real seconds with <paramref name="ignoreTimeScale"/>).</summary>
    public static Tweener DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Start(new ValueTweener<float>(callback, delay, () => 0f, static _ => { }, 1f, static (_, _, t) => t), Ease.Linear)
            .SetIgnoreTimeScale(ignoreTimeScale)
            .OnComplete(callback);
    }

    /// <summary>Drives the target's colour; colours do not overshoot (curves that do are clamped).</summary>
    public static Tweener ColorTo(IColorTarget target, Color to, float duration, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Start(new ValueTweener<Color>(target, duration, () => target.Color, c => target.Color = c, to, Color.Lerp), ease);
    }

    /// <summary>Drives only the target's alpha, leaving its colour channels free for other changes.</summary>
    public static Tweener AlphaTo(IColorTarget target, float to, float duration, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Start(new ValueTweener<float>(target, duration, () => target.Color.A, SetAlpha, to, (a, b, t) => a + (b - a) * Math.Clamp(t, 0f, 1f)), ease);

        void SetAlpha(float alpha)
        {
            var color = target.Color;
            color.A = alpha;
            target.Color = color;
        }
    }

    /// <summary>Drives a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>; <paramref name="target"/> is what kills match.</summary>
    public static Tweener Value(object target, float from, float to, float duration, Action<float> onValue, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return Start(new ValueTweener<float>(target, duration, () => from, onValue, to, (a, b, t) => a + (b - a) * t), ease);
    }

    /// <summary>
    /// Kills every tween of <paramref name="target"/>: tweens of it, and of anything on the same scene
    /// object when it is a scene object or a component. With <paramref name="complete"/> they jump to
    /// their end values and run their completions. Returns how many were killed. Tweens placed in a
    /// sequence belong to it and are not counted: kill the sequence.
    /// </summary>
    public static int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tweens = Runner.Of(target);
        foreach (var tween in tweens)
            tween.Kill(complete);
        return tweens.Length;
    }

    public static bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Runner.Of(target).Length > 0;
    }

    private static Tweener Start(Tweener tween, Ease ease) => Runner.Add(tween).SetEase(ease);

    private static float Nearest(float angle, float target) => target + (((angle - target) % 360f + 540f) % 360f - 180f);
}
