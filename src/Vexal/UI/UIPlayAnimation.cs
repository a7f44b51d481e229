namespace Vexal.UI;

/// <summary>When a <see cref="UIPlayAnimation"/> plays its clip.</summary>
public enum UIPlayTrigger
{
    OnClick,
    OnPress,
    OnRelease,
    OnEnable,
}

public enum UIPlayDirection
{
    Forward,
    Reverse,
    /// <summary>Forward, then reverse the next time, and so on.</summary>
    Toggle,
}

/// <summary>
/// Plays a clip of an <see cref="Animation"/> (on <see cref="target"/>, else on its own object) when its
/// object is clicked, pressed, released or enabled, forwards or backwards, from its start or end when
/// <see cref="resetOnPlay"/>; runs <see cref="onFinished"/> when the clip has played through.
/// </summary>
public sealed class UIPlayAnimation : Behaviour
{
    public Animation? target;
    public string clipName = "";
    public UIPlayTrigger trigger = UIPlayTrigger.OnClick;
    public UIPlayDirection playDirection = UIPlayDirection.Forward;
    public bool resetOnPlay;

    public Action? onFinished;

    private bool _reverseNext;
    private AnimationState? _playing;

    /// <summary>Plays now in the set direction (a toggle alternates).</summary>
    public void Play()
    {
        bool reverse = playDirection switch
        {
            UIPlayDirection.Reverse => true,
            UIPlayDirection.Toggle => _reverseNext,
            _ => false,
        };
        if (playDirection == UIPlayDirection.Toggle)
            _reverseNext = !_reverseNext;
        Play(reverse);
    }

    public void Play(bool reverse)
    {
        var animation = target is { IsAlive: true } t ? t : GetComponent<Animation>();
        if (animation is null)
        {
            Debug.LogWarning($"UIPlayAnimation on \"{Scenode.Name}\" has no Animation to play; set its target.");
            return;
        }
        var state = clipName.Length > 0 ? animation[clipName] : animation.clip is { IsAlive: true } c ? animation.States.FirstOrDefault(s => s.Clip == c) : null;
        if (state is null)
        {
            Debug.LogWarning($"UIPlayAnimation on \"{Scenode.Name}\": the Animation on \"{animation.Scenode.Name}\" has no clip \"{clipName}\".");
            return;
        }
        bool wasPlaying = state.Enabled;
        animation.Play(state.Name);
        state.Speed = reverse ? -MathF.Abs(state.Speed) : MathF.Abs(state.Speed);
        if (resetOnPlay || !wasPlaying)
            state.Time = reverse ? state.Length : 0;
        _playing = state;
    }

    protected override void Update()
    {
        if (_playing is not { } state)
            return;
        bool done = !state.Enabled || (state.Speed < 0 ? state.Time <= 0 : state.Time >= state.Length);
        if (!done)
            return;
        _playing = null;
        onFinished?.Invoke();
    }

    protected override void OnEnable()
    {
        if (trigger == UIPlayTrigger.OnEnable)
            Play();
    }

    private void OnClick()
    {
        if (trigger == UIPlayTrigger.OnClick)
            Play();
    }

    private void OnPress(bool pressed)
    {
        if ((pressed && trigger == UIPlayTrigger.OnPress) || (!pressed && trigger == UIPlayTrigger.OnRelease))
            Play();
    }
}
