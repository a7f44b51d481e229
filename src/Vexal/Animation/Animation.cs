namespace Vexal;

/// <summary>
/// Plays clips on its object and the objects below it through named states, one per clip (named as the
/// clip, or as given to <see cref="AddClip"/>). Each frame, after its update, the playing states advance by
/// the frame's time, pose the objects (blended by weight) and fire the clip events they passed.
/// </summary>
public sealed class Animation : Behaviour
{
    /// <summary>The default clip, played by <see cref="Play()"/> and at start when <see cref="playAutomatically"/> is set.</summary>
    public AnimationClip? clip;
    public AnimationClip?[] clips = [];
    public bool playAutomatically = true;
    /// <summary>The wrap mode new states take; Default leaves each clip's own.</summary>
    public WrapMode wrapMode = WrapMode.Default;

    private List<AnimationState>? _states;
    private readonly PoseBlender _blender = new();
    private readonly List<AnimationEvent> _passed = [];
    private readonly AnimationEvents _events = new();

    /// <summary>The states in order: the clips of <see cref="clips"/>, then the default clip when it is not among them, then added ones.</summary>
    public IReadOnlyList<AnimationState> States => EnsureStates();

    public AnimationState? this[string name] => EnsureStates().FirstOrDefault(s => s.Name == name);

    public int GetClipCount() => EnsureStates().Count;

    public bool IsPlayingAny => EnsureStates().Any(s => s.Enabled);

    public bool IsPlaying(string name) => this[name] is { Enabled: true };

    /// <summary>Adds a state named <paramref name="name"/> for the clip, replacing a state of that name.</summary>
    public AnimationState AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        RemoveClip(name);
        var state = NewState(name, clip);
        EnsureStates().Add(state);
        return state;
    }

    public void RemoveClip(string name) => EnsureStates().RemoveAll(s => s.Name == name);

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play() => clip is { IsAlive: true } ? Play(StateOf(clip)!.Name) : Warn("it has no default clip");

    /// <summary>Plays the named state at full weight and stops the others. A state already playing goes on from where it is.</summary>
    public bool Play(string name)
    {
        if (this[name] is not { } state)
            return Warn($"it has no state named \"{name}\"");
        foreach (var other in EnsureStates())
        {
            if (other != state)
                other.Reset();
        }
        state.Enabled = true;
        state.FadeTo(1, 0, stopWhenFaded: false);
        return true;
    }

    /// <summary>Fades the named state in over <paramref name="fadeLength"/> seconds while every other playing state fades out and stops.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        if (this[name] is not { } state)
            return Warn($"it has no state named \"{name}\"");
        foreach (var other in EnsureStates())
        {
            if (other != state && other.Enabled)
                other.FadeTo(0, fadeLength, stopWhenFaded: true);
        }
        if (!state.Enabled)
        {
            state.Enabled = true;
            state.Weight = 0;
        }
        state.FadeTo(1, fadeLength, stopWhenFaded: false);
        return true;
    }

    /// <summary>Fades the named state towards <paramref name="targetWeight"/> without touching the others.</summary>
    public bool Blend(string name, float targetWeight = 1, float fadeLength = 0.3f)
    {
        if (this[name] is not { } state)
            return Warn($"it has no state named \"{name}\"");
        if (!state.Enabled)
        {
            state.Enabled = true;
            state.Weight = 0;
        }
        state.FadeTo(targetWeight, fadeLength, stopWhenFaded: false);
        return true;
    }

    /// <summary>Stops and rewinds every state; the objects keep their pose.</summary>
    public void Stop()
    {
        foreach (var state in EnsureStates())
            state.Reset();
    }

    public void Stop(string name) => this[name]?.Reset();

    public void Rewind()
    {
        foreach (var state in EnsureStates())
            state.Time = 0;
    }

    public void Rewind(string name)
    {
        if (this[name] is { } state)
            state.Time = 0;
    }

    /// <summary>Poses the objects as the playing states are now, without moving time or firing events.</summary>
    public void Sample()
    {
        foreach (var state in EnsureStates())
        {
            if (state.Enabled)
                _blender.Add(state.Clip, state.ClipTime, state.Weight, Transform);
        }
        _blender.Apply();
    }

    protected override void Start()
    {
        if (playAutomatically && clip is { IsAlive: true })
            Play();
    }

    protected override void Update() => Advance(Time.DeltaTime);

    private void Advance(float seconds)
    {
        List<AnimationState>? finished = null;
        List<(AnimationState State, AnimationEvent[] Events)>? fired = null;
        foreach (var state in EnsureStates().ToArray())
        {
            if (!state.Enabled)
                continue;
            if (state.Advance(seconds, _passed))
                (finished ??= []).Add(state);
            if (_passed.Count > 0)
            {
                (fired ??= []).Add((state, _passed.ToArray()));
                _passed.Clear();
            }
        }
        Sample();
        foreach (var (state, events) in fired ?? [])
            _events.Deliver(Scenode, state, events);
        foreach (var state in EnsureStates())
        {
            if (finished?.Contains(state) == true || state.FadedOut)
                state.Reset();
        }
    }

    private AnimationState? StateOf(AnimationClip clip) => EnsureStates().FirstOrDefault(s => s.Clip == clip);

    private List<AnimationState> EnsureStates()
    {
        if (_states is not null)
            return _states;
        _states = [];
        foreach (var c in clips.Append(clip))
        {
            if (c is { IsAlive: true } && !_states.Any(s => s.Clip == c))
                _states.Add(NewState(c.Name, c));
        }
        return _states;
    }

    private AnimationState NewState(string name, AnimationClip stateClip) => new(name, stateClip) { WrapMode = wrapMode };

    private bool Warn(string why)
    {
        Debug.LogWarning($"The animation on \"{Name}\" cannot play: {why}.");
        return false;
    }
}
