namespace Vexal;

/// <summary>
/// One running script tween: a value driven from where it is when the tween begins (after its delay)
/// to an end value over <see cref="Duration"/> seconds with an easing curve. Set it up with the
/// fluent methods right after creating it; the engine steps it once per frame after the late updates.
/// A tween created during a frame takes its first step in the next one. It stops by itself when its
/// target is destroyed.
/// </summary>
public abstract class Tweener
{
    // Times this close to a cycle's end count as reaching it, absorbing float drift of summed frame times.
    private const double EndTolerance = 1e-6;

    private Action? _onComplete;
    private Action? _onUpdate;
    private double _clock;
    private bool _begun;

    private protected Tweener(object target, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!(duration >= 0))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration cannot be negative.");
        Target = target;
        Node = NodeOf(target);
        Duration = duration;
    }

    /// <summary>A tween that is its own target (a sequence).</summary>
    private protected Tweener()
    {
        Target = this;
    }

    /// <summary>The sequence that plays this tween, which then steps it instead of the engine.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>What the tween drives (a transform, a colour target, ...): what <see cref="Tweens.KillAll"/> matches.</summary>
    public object Target { get; }

    /// <summary>The scene object the target belongs to, when it is one or part of one.</summary>
    public Scenode? Node { get; }

    /// <summary>Seconds one play lasts, the delay not included.</summary>
    public float Duration { get; private protected set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.Linear;

    /// <summary>How many times the tween plays; -1 repeats until killed.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>When set, the tween runs on real time and ignores the time scale.</summary>
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>Running or waiting out its delay: neither completed nor killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>Seconds since the tween was created, its delay included.</summary>
    public double Elapsed => _clock;

    internal long CreatedFrame { get; set; }

    public Tweener SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease))
            throw new ArgumentOutOfRangeException(nameof(ease), ease, $"No easing curve is numbered {(int)ease}; use 0 to {(int)Ease.InOutBounce}.");
        Ease = ease;
        return this;
    }

    public Tweener SetDelay(float seconds)
    {
        Delay = seconds >= 0 ? seconds : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay cannot be negative.");
        return this;
    }

    /// <param name="loops">Plays in all (1 plays once); -1 repeats until killed.</param>
    public Tweener SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Loops = loops is 0 or 1 ? 1 : loops < 0 ? -1 : loops;
        LoopType = loopType;
        return this;
    }

    public Tweener SetIgnoreTimeScale(bool ignore = true)
    {
        IgnoreTimeScale = ignore;
        return this;
    }

    /// <summary>Runs once when the tween reaches its end (or is killed with completion).</summary>
    public Tweener OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Runs after every step that changed the value.</summary>
    public Tweener OnUpdate(Action action)
    {
        _onUpdate += action;
        return this;
    }

    /// <summary>Stops the tween where it is, or with <paramref name="complete"/> at its end value, running its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (complete)
        {
            Finish();
            return;
        }
        IsActive = false;
    }

    /// <summary>Reads the start value, when the delay is over.</summary>
    protected abstract void Begin();

    /// <summary>Sets the value at eased progress <paramref name="progress"/> (0 start, 1 end; past 1 on the repeats of an incremental loop).</summary>
    protected abstract void Apply(float progress);

    internal bool TargetGone => (Target is EngineObject obj && !obj.IsAlive) || (Node is not null && !Node.IsAlive);

    /// <summary>Seconds from creation to the end of the last play: the delay and every loop; infinite when it repeats until killed.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    /// <summary>Advances by <paramref name="seconds"/> and sets the value.</summary>
    internal void Advance(double seconds)
    {
        if (IsActive)
            Seek(_clock + seconds);
    }

    /// <summary>
    /// Moves the tween's clock to <paramref name="time"/> (seconds since creation, delay included), forwards
    /// or back, and sets the value there. A sequence drives its tweens this way; going back before the end
    /// makes a completed tween active again, so it completes again when it reaches its end once more.
    /// </summary>
    internal void Seek(double time)
    {
        if (IsComplete && time < FullDuration - EndTolerance)
        {
            IsComplete = false;
            IsActive = true;
        }
        if (!IsActive)
            return;
        _clock = Math.Max(0, time);
        if (_clock < Delay)
        {
            // Sent back before its start (by a looping sequence): it shows its start value again.
            if (_begun)
                Render(0, 0f);
            return;
        }
        if (!_begun)
        {
            _begun = true;
            Begin();
        }
        double played = _clock - Delay;
        double cycles = Duration > 0 ? played / Duration + EndTolerance : double.PositiveInfinity;
        if (Duration <= 0 || (Loops > 0 && cycles >= Loops))
        {
            Finish();
            return;
        }
        int cycle = (int)Math.Min(Math.Floor(cycles), int.MaxValue);
        double local = Math.Max(0, played / Duration - cycle);
        Render(cycle, (float)local);
        _onUpdate?.Invoke();
    }

    /// <summary>Sets the value at time <paramref name="local"/> (0..1) of play <paramref name="cycle"/> (0 is the first), as the loop type says.</summary>
    private void Render(int cycle, float local)
    {
        bool back = cycle % 2 == 1;
        float progress = LoopType switch
        {
            LoopType.PingPong when back => Easing.Evaluate(Ease, 1 - local),
            LoopType.Yoyo when back => 1 - Easing.Evaluate(Ease, local),
            LoopType.Incremental => cycle + Easing.Evaluate(Ease, local),
            _ => Easing.Evaluate(Ease, local),
        };
        Apply(progress, cycle, local);
    }

    /// <summary>Sets the value for play <paramref name="cycle"/> at its time <paramref name="local"/>; <paramref name="progress"/> is what the curve and loop type give.</summary>
    private protected virtual void Apply(float progress, int cycle, float local) => Apply(progress);

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        if (!_begun)
        {
            _begun = true;
            Begin();
        }
        // An infinite tween completed by a kill ends its first play.
        int last = Math.Max(0, Loops - 1);
        Render(last, 1f);
        _onUpdate?.Invoke();
        _onComplete?.Invoke();
    }

    private static Scenode? NodeOf(object target) => target switch
    {
        Scenode node => node,
        Component component => component.OwnerOrNull,
        _ => null,
    };
}

/// <summary>A tween of any value with an interpolation, read and written through delegates.</summary>
internal sealed class ValueTweener<T>(object target, float duration, Func<T> get, Action<T> set, T end, Func<T, T, float, T> interpolate)
    : Tweener(target, duration)
{
    private T _start = default!;

    /// <summary>Maps the value read when the tween begins to its start value (rotations pick the nearest equal angles).</summary>
    public Func<T, T>? AdjustStart { get; init; }

    protected override void Begin() => _start = AdjustStart is null ? get() : AdjustStart(get());

    protected override void Apply(float progress) => set(interpolate(_start, end, progress));
}
