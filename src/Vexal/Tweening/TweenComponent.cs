namespace Vexal;

/// <summary>
/// Base of the tween components: a value driven between "from" and "to" over <see cref="duration"/>
/// seconds along an easing curve, forwards or in reverse, once, looping or ping-ponging. It plays
/// while enabled; time counts from the frame after it was enabled, and <see cref="delay"/> holds
/// the first play back. Its public fields are its saved state, so templates configure it.
/// </summary>
public abstract class TweenComponent : Behaviour
{
    // Positions this close to an end count as reaching it, absorbing float drift of summed frame times.
    private const double EndTolerance = 1e-6;

    public float duration = 1f;
    public float delay;
    public Ease ease = Ease.Linear;
    public TweenStyle style = TweenStyle.Once;
    public bool ignoreTimeScale;

    /// <summary>Sent when a <see cref="TweenStyle.Once"/> tween reaches its end.</summary>
    public List<TweenFinishedCall> onFinished = [];

    private double _factor;
    private int _direction = 1;
    private bool _started;
    private double _delayLeft;
    private long _enabledFrame = -1;

    /// <summary>Raised when a <see cref="TweenStyle.Once"/> tween reaches its end, after it disabled itself.</summary>
    public event Action<TweenComponent>? Finished;

    /// <summary>The tween whose finished callbacks are running, for callbacks that take no argument.</summary>
    public static TweenComponent? Current { get; private set; }

    /// <summary>Where the tween is between "from" (0) and "to" (1), before easing.</summary>
    public float Factor => (float)_factor;

    public bool IsForward => _direction > 0;

    /// <summary>Plays towards "to" (<paramref name="forward"/>) or back towards "from", from where it is, enabling the component.</summary>
    public void Play(bool forward)
    {
        _direction = forward ? 1 : -1;
        Enabled = true;
    }

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    /// <summary>Plays the other way from where it is.</summary>
    public void Toggle() => Play(!IsForward);

    /// <summary>Goes back to the beginning of the current direction ("from" when forward, "to" in reverse) and lets the delay run again.</summary>
    public void ResetToBeginning()
    {
        _started = false;
        _factor = IsForward ? 0 : 1;
        Sample((float)_factor);
    }

    /// <summary>Sets the value at <paramref name="factor"/> (0 "from", 1 "to") through the easing curve.</summary>
    public void Sample(float factor)
    {
        _factor = Math.Clamp(factor, 0f, 1f);
        Apply(Easing.Evaluate(ease, (float)_factor));
    }

    /// <summary>Makes "from" the value the target has now.</summary>
    public abstract void SetStartToCurrentValue();

    /// <summary>Makes "to" the value the target has now.</summary>
    public abstract void SetEndToCurrentValue();

    /// <summary>Sets the target at eased progress <paramref name="progress"/> (0 "from", 1 "to"; curves may overshoot).</summary>
    protected abstract void Apply(float progress);

    /// <summary>Readies a component of type <typeparamref name="T"/> on <paramref name="node"/> (adding one if needed) to play forward from the start.</summary>
    protected static T Begin<T>(Scenode node, float duration) where T : TweenComponent, new()
    {
        ArgumentNullException.ThrowIfNull(node);
        var tween = node.GetComponent<T>() ?? node.AddComponent<T>();
        tween.duration = duration;
        tween.style = TweenStyle.Once;
        tween._direction = 1;
        tween._factor = 0;
        tween._started = false;
        tween._enabledFrame = Time.FrameCount;
        tween.Enabled = true;
        return tween;
    }

    protected sealed override void OnEnable() => _enabledFrame = Time.FrameCount;

    protected sealed override void Update()
    {
        double seconds = Time.FrameCount == _enabledFrame ? 0 : ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (!_started)
        {
            _started = true;
            _delayLeft = delay;
        }
        if (_delayLeft > 0)
        {
            _delayLeft -= seconds;
            if (_delayLeft > 0)
                return;
            seconds = -_delayLeft;
            _delayLeft = 0;
        }
        _factor += (duration > 0 ? seconds / duration : 1) * _direction;
        switch (style)
        {
            case TweenStyle.Loop when _factor > 1 || _factor < 0:
                _factor -= Math.Floor(_factor);
                break;
            case TweenStyle.PingPong when _factor > 1:
                _factor = 1 - (_factor - Math.Floor(_factor));
                _direction = -_direction;
                break;
            case TweenStyle.PingPong when _factor < 0:
                _factor = -_factor - Math.Floor(-_factor);
                _direction = -_direction;
                break;
            case TweenStyle.Once when IsForward ? _factor >= 1 - EndTolerance : _factor <= EndTolerance:
                Sample(IsForward ? 1f : 0f);
                Enabled = false;
                RaiseFinished();
                return;
        }
        Apply(Easing.Evaluate(ease, (float)_factor));
    }

    private void RaiseFinished()
    {
        var outer = Current;
        Current = this;
        try
        {
            foreach (var handler in Finished?.GetInvocationList().Cast<Action<TweenComponent>>() ?? [])
                Guard(() => handler(this));
            foreach (var call in onFinished.ToArray())
            {
                if (call.target is { IsAlive: true } target && call.method.Length > 0)
                    Guard(() => target.SendMessage(call.method, this));
            }
        }
        finally
        {
            Current = outer;
        }
    }

    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
