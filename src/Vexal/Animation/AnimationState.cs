namespace Vexal;

/// <summary>
/// One clip as an animation plays it: its own time, speed, weight and wrap mode. <see cref="Time"/> keeps
/// counting past the clip's end for looping states; the clip is sampled at the wrapped time.
/// </summary>
public sealed class AnimationState
{
    private float _time;
    private bool _fireAtCursor = true;
    private float _fadeTarget = 1;
    private float _fadeRate;
    private bool _stopWhenFaded;

    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Seconds into the state. Setting it jumps there: events at the new time fire on the next advance, none in between.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = value;
            _fireAtCursor = true;
        }
    }

    /// <summary>The time in clip lengths (1 = the end of the first pass).</summary>
    public float NormalizedTime
    {
        get => Length > 0 ? _time / Length : 0;
        set => Time = value * Length;
    }

    /// <summary>Playback rate; negative plays backward.</summary>
    public float Speed { get; set; } = 1;

    public float Length => Clip.Length;

    /// <summary>Whether the state is playing (advancing and posing the object).</summary>
    public bool Enabled { get; set; }

    /// <summary>How much the state counts when several pose the same property.</summary>
    public float Weight { get; set; }

    /// <summary>The state's wrap mode; <see cref="Vexal.WrapMode.Default"/> uses the clip's.</summary>
    public WrapMode WrapMode { get; set; }

    internal WrapMode EffectiveWrap => WrapMode == WrapMode.Default ? (Clip.WrapMode == WrapMode.Default ? WrapMode.Once : Clip.WrapMode) : WrapMode;

    /// <summary>The time in the clip at which the state samples now.</summary>
    internal float ClipTime
    {
        get
        {
            float length = Length;
            if (length <= 0)
                return 0;
            switch (EffectiveWrap)
            {
                case WrapMode.Loop:
                    float looped = _time % length;
                    return looped < 0 ? looped + length : looped;
                case WrapMode.PingPong:
                    float swing = _time % (2 * length);
                    if (swing < 0)
                        swing += 2 * length;
                    return swing <= length ? swing : 2 * length - swing;
                default:
                    return Math.Clamp(_time, 0, length);
            }
        }
    }

    /// <summary>Fades the weight to <paramref name="target"/> over <paramref name="seconds"/> (at once for 0), stopping the state at 0 when asked.</summary>
    internal void FadeTo(float target, float seconds, bool stopWhenFaded)
    {
        _fadeTarget = target;
        _stopWhenFaded = stopWhenFaded;
        if (seconds <= 0)
        {
            Weight = target;
            _fadeRate = 0;
        }
        else
        {
            _fadeRate = MathF.Abs(target - Weight) / seconds;
        }
    }

    /// <summary>Whether the weight faded out to nothing for a state asked to stop then.</summary>
    internal bool FadedOut => _stopWhenFaded && Weight <= 0;

    /// <summary>
    /// Moves the time on by <paramref name="seconds"/> times the speed, adds the events passed on the way
    /// to <paramref name="fired"/> in playing order, and fades the weight. True when a play-once state reached its end.
    /// </summary>
    internal bool Advance(float seconds, List<AnimationEvent> fired)
    {
        float from = _time;
        float to = _time + seconds * Speed;
        var wrap = EffectiveWrap;
        bool once = wrap is WrapMode.Once;
        float length = Length;
        bool finished = once && (Speed >= 0 ? to >= length : to <= 0);
        _time = to;
        CollectEvents(from, to, wrap, fired);
        _fireAtCursor = false;
        if (_fadeRate > 0)
        {
            float step = _fadeRate * seconds;
            Weight = Weight < _fadeTarget ? MathF.Min(_fadeTarget, Weight + step) : MathF.Max(_fadeTarget, Weight - step);
            if (Weight == _fadeTarget)
                _fadeRate = 0;
        }
        return finished;
    }

    /// <summary>Stops and rewinds the state.</summary>
    internal void Reset()
    {
        Enabled = false;
        Time = 0;
        _fadeRate = 0;
        _stopWhenFaded = false;
    }

    private void CollectEvents(float from, float to, WrapMode wrap, List<AnimationEvent> fired)
    {
        var events = Clip.Events;
        float length = Length;
        if (events.Count == 0 || (from == to && !_fireAtCursor))
            return;
        bool forward = to >= from;
        var passed = new List<(float At, AnimationEvent Event)>();
        bool repeats = wrap is (WrapMode.Loop or WrapMode.PingPong) && length > 0;
        if (!repeats)
        {
            float a = Math.Clamp(from, 0, length), b = Math.Clamp(to, 0, length);
            foreach (var e in events)
            {
                if (Crosses(e.Time, a, b, forward))
                    passed.Add((e.Time, e));
            }
        }
        else
        {
            int first = (int)MathF.Floor(MathF.Min(from, to) / length);
            int last = (int)MathF.Floor(MathF.Max(from, to) / length);
            for (int pass = first; pass <= last; pass++)
            {
                bool mirrored = wrap == WrapMode.PingPong && (pass & 1) != 0;
                foreach (var e in events)
                {
                    float at = pass * length + (mirrored ? length - e.Time : e.Time);
                    if (Crosses(at, from, to, forward))
                        passed.Add((at, e));
                }
            }
        }
        passed.Sort((x, y) => forward ? x.At.CompareTo(y.At) : y.At.CompareTo(x.At));
        foreach (var (_, e) in passed)
            fired.Add(e);
    }

    /// <summary>Whether playing from <paramref name="from"/> to <paramref name="to"/> passes <paramref name="at"/>; the start counts only right after a jump or play.</summary>
    private bool Crosses(float at, float from, float to, bool forward) => forward
        ? (_fireAtCursor ? at >= from : at > from) && at <= to
        : (_fireAtCursor ? at <= from : at < from) && at >= to;
}
