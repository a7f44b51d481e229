using System.Collections;

namespace Vexal;

/// <summary>
/// A routine stepped by the frame loop: each yield says what to wait for (see <see cref="TaskRunner"/>).
/// Yielding an <see cref="IEnumerator"/> runs it as a nested routine. Another task can wait for this one.
/// </summary>
public sealed class FrameTask : IYieldInstruction
{
    private readonly Stack<IEnumerator> _routines = new();

    internal FrameTask(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _routines.Push(routine);
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine ended, failed or was stopped.</summary>
    public bool IsFinished { get; private set; }

    bool IYieldInstruction.KeepWaiting => !IsFinished;

    internal TaskWait Wait;
    internal double WaitUntilTime;
    internal long WaitUntilFrame;
    internal IYieldInstruction? WaitOn;

    /// <summary>Tasks waiting for this one to finish.</summary>
    internal List<FrameTask>? Waiters;

    /// <summary>Stops the task from outside; tasks waiting for it resume in the next task pass.</summary>
    internal void Stop()
    {
        if (IsFinished)
            return;
        Finish();
        if (TakeWaiters() is { } waiters)
            Engine.Current?.Scheduler.Tasks.Requeue(waiters);
    }

    internal List<FrameTask>? TakeWaiters()
    {
        var waiters = Waiters;
        Waiters = null;
        return waiters;
    }

    /// <summary>Ends the task; routines still on the stack are disposed innermost first, so their finally blocks run.</summary>
    private void Finish()
    {
        IsFinished = true;
        while (_routines.TryPop(out var routine))
        {
            try
            {
                (routine as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                Debug.LogException(new FrameTaskException(Owner, e));
            }
        }
        Owner.ForgetTask(this);
    }

    /// <summary>Steps the routine to its next yield and returns what it yielded; false when the task ended (at its end, on an error or stopped).</summary>
    internal bool TryAdvance(out object? yielded)
    {
        yielded = null;
        while (!IsFinished && _routines.TryPeek(out var routine))
        {
            bool moved;
            try
            {
                moved = routine.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(new FrameTaskException(Owner, e));
                Finish();
                return false;
            }
            if (IsFinished)
                return false;
            if (!moved)
            {
                _routines.Pop();
                continue;
            }
            if (routine.Current is IEnumerator nested)
            {
                _routines.Push(nested);
                continue;
            }
            yielded = routine.Current;
            return true;
        }
        if (!IsFinished)
            Finish();
        return false;
    }
}

internal enum TaskWait
{
    NextFrame,
    GameTime,
    RealTime,
    EndOfFrame,
    FixedStep,
    Instruction,
}

public sealed class FrameTaskException(Behaviour owner, Exception inner)
    : Exception($"A task of {owner.GetType().Name} on \"{owner.Name}\" failed and was stopped: {inner.Message}", inner);
