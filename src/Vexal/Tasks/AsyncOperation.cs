namespace Vexal;

/// <summary>
/// Work that finishes later (a web request, a bundle open). A frame-stepped task that yields
/// it resumes in the first frame after it is done. Completion is always signalled on the main thread.
/// </summary>
public class AsyncOperation : IYieldInstruction
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>Fraction done, 0 to 1.</summary>
    public virtual float Progress => IsDone ? 1f : 0f;

    /// <summary>Raised on the main thread when done; a handler added after that runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone)
                value(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    bool IYieldInstruction.KeepWaiting => !IsDone;

    /// <summary>Marks the operation done and raises <see cref="Completed"/>. Main thread only.</summary>
    protected void Finish()
    {
        if (IsDone)
            return;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
