/*
 * Sorts enabled behaviours into one list per frame step. A behaviour enabled before it has started
 * waits in the pending list; RunPendingStarts runs its start, and OnStarted then joins it to the
 * lists its Events name. One that has already started joins at once in OnEnabled.
 */
namespace Vexal;

/// <summary>Keeps which behaviours take which frame step, and the starts still to run.</summary>
internal sealed class Scheduler
{
    /// <summary>
    /// Indexed by (int)FrameStep, so the order here must match the enum's values.
    /// </summary>
    private readonly BehaviourList[] _lists = [new(FrameStep.Update), new(FrameStep.LateUpdate), new(FrameStep.FixedUpdate)];
    private List<Behaviour> _pendingStarts = [];
    private List<Behaviour> _startsInProgress = [];

    public TaskRunner Tasks { get; } = new();

    public int Count(FrameStep step) => _lists[(int)step].Count;

    public void OnEnabled(Behaviour behaviour)
    {
        if (behaviour.HasStarted)
            Join(behaviour);
        else
            _pendingStarts.Add(behaviour);
    }

    public void OnDisabled(Behaviour behaviour)
    {
        foreach (var list in _lists)
            list.Remove(behaviour);
    }

    public void OnStarted(Behaviour behaviour)
    {
        if (behaviour.IsAlive && behaviour.IsActiveAndEnabled)
            Join(behaviour);
    }

    private void Join(Behaviour behaviour)
    {
        var events = behaviour.Events;
        for (int i = 0; i < _lists.Length; i++)
        {
            if (events.Has((FrameStep)i))
                _lists[i].Add(behaviour);
        }
    }

    /// <summary>Starts every behaviour enabled since the last call; starts queued meanwhile wait for the next.</summary>
    public void RunPendingStarts()
    {
        (_startsInProgress, _pendingStarts) = (_pendingStarts, _startsInProgress);
        // The lists were swapped above, so a behaviour enabled by a running start goes into the
        // other list and does not disturb this loop.
        foreach (var behaviour in _startsInProgress)
        {
            // OnDisabled leaves the pending list alone, so a behaviour disabled or destroyed while
            // queued is skipped here.
            if (behaviour.IsAlive && behaviour.IsActiveAndEnabled)
                behaviour.RunStart();
        }
        _startsInProgress.Clear();
    }

    public void Step(FrameStep step) => _lists[(int)step].Step();
}
