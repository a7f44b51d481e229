using System.Collections;
using Vexal;

namespace Vantor;

/// <summary>
/// Runs an action once, some seconds after it is asked, then destroys or hides its scene object.
/// Each request shows the object and replaces the pending one.
/// </summary>
public sealed class DelayAction : Behaviour
{
    private FrameTask? _pending;
    private Action? _action;

    /// <summary>Shows the object; <paramref name="time"/> seconds later calls <paramref name="action"/> (when given) and destroys the object.</summary>
    public void SetDestoryAction(float time, Action? action) => Schedule(time, action, destroy: true);

    /// <summary>Shows the object; <paramref name="time"/> seconds later calls <paramref name="action"/> (when given) and hides the object.</summary>
    public void SetEnabledAction(float time, Action? action) => Schedule(time, action, destroy: false);

    /// <summary>Cancels the pending run, if any; the object stays as it is.</summary>
    public void CancelAction()
    {
        StopTask(_pending);
        _pending = null;
        _action = null;
    }

    protected override void OnDestroy() => _action = null;

    private void Schedule(float time, Action? action, bool destroy)
    {
        Scenode.SetActive(true);
        CancelAction();
        if (!Scenode.ActiveInHierarchy)
        {
            Debug.LogWarning($"DelayAction on \"{Scenode.Name}\" cannot count down: a parent of the object is hidden. Show the parent first.");
            return;
        }
        _action = action;
        _pending = StartTask(RunLater(time, destroy));
    }

    private IEnumerator RunLater(float time, bool destroy)
    {
        yield return new WaitForSeconds(time);
        var action = _action;
        _action = null;
        _pending = null;
        try
        {
            action?.Invoke();
        }
        finally
        {
            if (destroy)
                Destroy(Scenode);
            else
                Scenode.SetActive(false);
        }
    }
}
