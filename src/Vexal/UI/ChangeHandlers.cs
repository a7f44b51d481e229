namespace Vexal.UI;

/// <summary>
/// The handlers a widget calls when its value changes, in the order they were added. Each call of
/// <see cref="Add"/> adds one more subscriber. A handler that throws is logged; the others still run.
/// </summary>
public sealed class ChangeHandlers<T>
{
    private readonly List<Action<T>> _handlers = [];

    public int Count => _handlers.Count;

    public void Add(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers.Add(handler);
    }

    public bool Remove(Action<T> handler) => _handlers.Remove(handler);

    public void Clear() => _handlers.Clear();

    /// <summary>Replaces every handler with <paramref name="handler"/>.</summary>
    public void Set(Action<T> handler)
    {
        Clear();
        Add(handler);
    }

    public void Invoke(T value)
    {
        foreach (var handler in _handlers.ToArray())
        {
            try
            {
                handler(value);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
