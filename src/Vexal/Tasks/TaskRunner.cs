namespace Vexal;

/// <summary>
/// Steps frame-stepped tasks. What a task yields decides when it resumes: null (the next frame),
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitForFixedStep"/>, or any <see cref="IYieldInstruction"/> (another task, an asynchronous
/// operation, a condition), resumed in the first task pass in which it no longer keeps waiting.
/// </summary>
internal sealed class TaskRunner
{
    private readonly List<FrameTask> _frameTasks = [];
    private readonly List<FrameTask> _endOfFrame = [];
    private readonly List<FrameTask> _fixedStep = [];

    public int Count => _frameTasks.Count + _endOfFrame.Count + _fixedStep.Count;

    public void Start(FrameTask task) => Advance(task);

    public void ResumeFrameTasks() => Resume(_frameTasks, t => t.Wait switch
    {
        TaskWait.NextFrame => Time.FrameCount >= t.WaitUntilFrame,
        TaskWait.GameTime => Time.CurrentTime >= t.WaitUntilTime,
        TaskWait.RealTime => Time.RealtimeSinceStartup >= t.WaitUntilTime,
        _ => !(t.WaitOn?.KeepWaiting ?? false),
    });

    public void ResumeEndOfFrame() => Resume(_endOfFrame, _ => true);

    public void ResumeFixedStep() => Resume(_fixedStep, _ => true);

    private void Resume(List<FrameTask> waiting, Func<FrameTask, bool> isReady)
    {
        int count = waiting.Count;
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            var task = waiting[i];
            if (task.IsFinished)
                continue;
            bool ready;
            try
            {
                ready = isReady(task);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                task.Stop();
                continue;
            }
            if (ready)
                Advance(task);
            else
                waiting[write++] = task;
        }
        // Tasks that started waiting here during this pass were appended after the old entries.
        waiting.RemoveRange(write, count - write);
    }

    /// <summary>Puts tasks back in the frame pass; they resume when what they wait for is done.</summary>
    public void Requeue(List<FrameTask> tasks) => _frameTasks.AddRange(tasks);

    private void Advance(FrameTask task)
    {
        if (!task.TryAdvance(out var yielded))
        {
            // Tasks waiting for this one go on at once, as if it had been a nested routine.
            if (task.TakeWaiters() is { } waiters)
            {
                foreach (var waiter in waiters)
                    Advance(waiter);
            }
            return;
        }
        switch (yielded)
        {
            case FrameTask { IsFinished: false } other:
                task.Wait = TaskWait.Instruction;
                task.WaitOn = other;
                (other.Waiters ??= []).Add(task);
                break;
            case null:
                task.Wait = TaskWait.NextFrame;
                task.WaitUntilFrame = Time.FrameCount + 1;
                _frameTasks.Add(task);
                break;
            case WaitForSeconds seconds:
                task.Wait = TaskWait.GameTime;
                task.WaitUntilTime = Time.CurrentTime + seconds.Seconds;
                _frameTasks.Add(task);
                break;
            case WaitForSecondsRealtime realtime:
                task.Wait = TaskWait.RealTime;
                task.WaitUntilTime = Time.RealtimeSinceStartup + realtime.Seconds;
                _frameTasks.Add(task);
                break;
            case WaitForEndOfFrame:
                task.Wait = TaskWait.EndOfFrame;
                _endOfFrame.Add(task);
                break;
            case WaitForFixedStep:
                task.Wait = TaskWait.FixedStep;
                _fixedStep.Add(task);
                break;
            case IYieldInstruction instruction:
                task.Wait = TaskWait.Instruction;
                task.WaitOn = instruction;
                _frameTasks.Add(task);
                break;
            default:
                Debug.LogWarning($"A task of {task.Owner.GetType().Name} yielded a {yielded.GetType().Name}, which is not a wait; it resumes next frame.");
                task.Wait = TaskWait.NextFrame;
                task.WaitUntilFrame = Time.FrameCount + 1;
                _frameTasks.Add(task);
                break;
        }
    }
}
