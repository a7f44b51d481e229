namespace Vexal;

/// <summary>Base of the tweens that drive the <see cref="IColorTarget"/> component on their own object.</summary>
public abstract class ColorTargetTween<T>(T rest) : ValueTween<T>(rest)
{
    private IColorTarget? _target;
    private bool _warned;

    /// <summary>The colour target on this object, or null (with one warning) when it has none.</summary>
    protected IColorTarget? Target
    {
        get
        {
            if (_target is EngineObject { IsAlive: false })
                _target = null;
            _target ??= GetComponent<IColorTarget>();
            if (_target is null && !_warned)
            {
                _warned = true;
                Debug.LogWarning($"{GetType().Name} on \"{Name}\" has nothing to drive: add a component with a colour (an IColorTarget) to the object.");
            }
            return _target;
        }
    }
}
