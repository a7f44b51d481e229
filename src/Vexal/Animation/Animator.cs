namespace Vexal;

/// <summary>What an animator is playing.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays one state of its <see cref="controller"/> at a time on its object and the objects below it, starting
/// in the controller's default state. A state of a clip that plays once holds its last pose when it ends.
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimatorController? controller;
    /// <summary>Playback rate of every state; negative plays backward.</summary>
    public float speed = 1;

    private AnimationState? _current;
    private readonly PoseBlender _blender = new();
    private readonly List<AnimationEvent> _passed = [];
    private readonly AnimationEvents _events = new();

    public string CurrentStateName => _current?.Name ?? "";

    public bool HasState(string name) => controller?.FindClip(name) is not null;

    public AnimatorStateInfo GetCurrentStateInfo() =>
        _current is null ? new AnimatorStateInfo("", 0, 0, speed) : new AnimatorStateInfo(_current.Name, _current.NormalizedTime, _current.Length, speed);

    /// <summary>Switches to the named state at <paramref name="normalizedTime"/> (in clip lengths); false, with a warning, when the controller has no such state.</summary>
    public bool Play(string stateName, float normalizedTime = 0)
    {
        if (controller?.FindClip(stateName) is not { IsAlive: true } stateClip)
        {
            Debug.LogWarning($"The animator on \"{Name}\" has no state named \"{stateName}\".");
            return false;
        }
        var hold = stateClip.WrapMode is WrapMode.Loop or WrapMode.PingPong ? stateClip.WrapMode : WrapMode.ClampForever;
        _current = new AnimationState(stateName, stateClip) { WrapMode = hold, Enabled = true, Weight = 1 };
        _current.NormalizedTime = normalizedTime;
        return true;
    }

    protected override void Start()
    {
        if (_current is null && controller is { IsAlive: true } && controller.DefaultState.Length > 0)
            Play(controller.DefaultState);
    }

    protected override void Update()
    {
        if (_current is not { } state)
            return;
        state.Speed = speed;
        state.Advance(Time.DeltaTime, _passed);
        _blender.Add(state.Clip, state.ClipTime, 1, Transform);
        _blender.Apply();
        if (_passed.Count == 0)
            return;
        var fired = _passed.ToArray();
        _passed.Clear();
        _events.Deliver(Scenode, state, fired);
    }
}
