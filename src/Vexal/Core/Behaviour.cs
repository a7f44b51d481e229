using System.Collections;

namespace Vexal;

/// <summary>
/// A component with an enabled flag, life events and frame-stepped tasks. Override the
/// life-event methods you need; the engine calls only those a type overrides.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private bool _created;
    private bool _started;
    private bool _enableSignalled;
    private List<FrameTask>? _tasks;
    /// <summary>This behaviour's index in each frame-step list, or -1 when it is not in that list.</summary>
    internal StepSlots ListSlots = StepSlots.None;

    private LifeEvents? _events;

    internal LifeEvents Events => _events ??= LifeEvents.For(GetType());

    /// <summary>Whether the component takes its life events. A disabled component's tasks keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            EnsureAlive();
            if (_enabled == value)
                return;
            _enabled = value;
            RefreshEnabledState();
        }
    }

    public bool IsActiveAndEnabled => IsAlive && _enabled && OwnerOrNull is { ActiveInHierarchy: true };

    internal bool HasStarted => _started;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunApplicationPause(bool paused) => Guard(() => OnApplicationPause(paused));
    internal void RunApplicationFocus(bool focused) => Guard(() => OnApplicationFocus(focused));
    internal void RunApplicationQuit() => Guard(OnApplicationQuit);

    internal void RunStart()
    {
        if (_started)
            return;
        _started = true;
        Guard(Start);
        Engine.Require().Scheduler.OnStarted(this);
    }

    /// <summary>Sets the flag without life events, for copies that are not live yet.</summary>
    internal void SetEnabledRaw(bool enabled) => _enabled = enabled;

    internal override void OnCreated()
    {
        if (OwnerOrNull is { ActiveInHierarchy: true })
            EnsureCreated();
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active)
            EnsureCreated();
        else
            StopAllTasks();
        RefreshEnabledState();
    }

    private void EnsureCreated()
    {
        if (_created)
            return;
        _created = true;
        Guard(Awake);
        if (IsAlive)
            RefreshEnabledState();
    }

    private void RefreshEnabledState()
    {
        bool shouldBeEnabled = _created && IsActiveAndEnabled;
        if (shouldBeEnabled == _enableSignalled)
            return;
        _enableSignalled = shouldBeEnabled;
        var scheduler = Engine.Require().Scheduler;
        if (shouldBeEnabled)
        {
            Guard(OnEnable);
            scheduler.OnEnabled(this);
        }
        else
        {
            scheduler.OnDisabled(this);
            Guard(OnDisable);
        }
    }

    internal override void TearDown()
    {
        StopAllTasks();
        if (_enableSignalled)
        {
            _enableSignalled = false;
            Engine.Current?.Scheduler.OnDisabled(this);
            Guard(OnDisable);
        }
        if (_created)
            Guard(OnDestroy);
    }

    /// <summary>Runs <paramref name="routine"/> at once up to its first yield, then steps it each frame.</summary>
    public FrameTask StartTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        EnsureAlive();
        if (OwnerOrNull is not { ActiveInHierarchy: true })
            throw new InvalidOperationException($"Cannot start a task on {GetType().Name} of \"{Name}\": its scene object is inactive.");
        var task = new FrameTask(this, routine);
        (_tasks ??= []).Add(task);
        Engine.Require().Scheduler.Tasks.Start(task);
        return task;
    }

    public void StopTask(FrameTask? task)
    {
        if (task is null || task.Owner != this)
            return;
        task.Stop();
    }

    public void StopAllTasks()
    {
        if (_tasks is null)
            return;
        foreach (var task in _tasks.ToArray())
            task.Stop();
        _tasks.Clear();
    }

    internal void ForgetTask(FrameTask task) => _tasks?.Remove(task);

    /// <summary>Calls a life-event method, logging what it throws so one component cannot stop the frame.</summary>
    private void Guard(Action lifeEvent)
    {
        try
        {
            lifeEvent();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}

/// <summary>One list index per frame step, stored inline in the behaviour.</summary>
[System.Runtime.CompilerServices.InlineArray(3)]
internal struct StepSlots
{
    private int _first;

    public static StepSlots None
    {
        get
        {
            var slots = new StepSlots();
            ((Span<int>)slots).Fill(-1);
            return slots;
        }
    }
}
