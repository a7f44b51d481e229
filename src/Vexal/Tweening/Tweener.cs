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

    /// <summary>What the tween drives (a transform, a colour target, ...): what <see cref="Tweens.KillAll"/> matches.</summary>
    public object Target { get; }

    /// <summary>The scene object the target belongs to, when it is one or part of one.</summary>
    public Scenode? Node { get; }

    public float Duration { get; }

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

    /// <summary>Sets the value at eased progress <paramref name="progress"/> (0 start, 1 end).</summary>
    protected abstract void Apply(float progress);

    internal bool TargetGone => (Target is EngineObject obj && !obj.IsAlive) || (Node is not null && !Node.IsAlive);

    /// <summary>Advances by <paramref name="seconds"/> and sets the value.</summary>
    internal void Advance(double seconds)
    {
        if (!IsActive)
            return;
        _clock += seconds;
        if (_clock < Delay)
            return;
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
        bool backwards = LoopType == LoopType.PingPong && cycle % 2 == 1;
        Apply(Easing.Evaluate(Ease, (float)(backwards ? 1 - local : local)));
        _onUpdate?.Invoke();
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        if (!_begun)
        {
            _begun = true;
            Begin();
        }
        // A ping-pong with an even number of plays ends where it started.
        bool endsAtStart = LoopType == LoopType.PingPong && Loops > 0 && Loops % 2 == 0;
        Apply(Easing.Evaluate(Ease, endsAtStart ? 0f : 1f));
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
