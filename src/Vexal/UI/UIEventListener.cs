using System.Numerics;

namespace Vexal.UI;

/// <summary>
/// Turns the UI events of its object into delegate calls, each given the object: assign a field to
/// replace its callbacks, or add to it with +=. <see cref="Get"/> finds or adds the listener.
/// </summary>
public sealed class UIEventListener : Component
{
    public delegate void VoidDelegate(Scenode go);
    public delegate void BoolDelegate(Scenode go, bool state);
    public delegate void FloatDelegate(Scenode go, float delta);
    public delegate void VectorDelegate(Scenode go, Vector2 delta);
    public delegate void ObjectDelegate(Scenode go, Scenode? obj);

    public VoidDelegate? onClick;
    public VoidDelegate? onDoubleClick;
    public BoolDelegate? onHover;
    public BoolDelegate? onPress;
    public BoolDelegate? onSelect;
    public FloatDelegate? onScroll;
    public VoidDelegate? onDragStart;
    public VectorDelegate? onDrag;
    public ObjectDelegate? onDragOver;
    public ObjectDelegate? onDragOut;
    public VoidDelegate? onDragEnd;
    public ObjectDelegate? onDrop;

    /// <summary>Any value the caller wants to keep with the listener.</summary>
    public object? parameter;

    /// <summary>The listener of <paramref name="go"/>, added when it has none.</summary>
    public static UIEventListener Get(Scenode go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<UIEventListener>() ?? go.AddComponent<UIEventListener>();
    }

    private void OnClick() => onClick?.Invoke(Scenode);
    private void OnDoubleClick() => onDoubleClick?.Invoke(Scenode);
    private void OnHover(bool isOver) => onHover?.Invoke(Scenode, isOver);
    private void OnPress(bool isPressed) => onPress?.Invoke(Scenode, isPressed);
    private void OnSelect(bool selected) => onSelect?.Invoke(Scenode, selected);
    private void OnScroll(float delta) => onScroll?.Invoke(Scenode, delta);
    private void OnDragStart() => onDragStart?.Invoke(Scenode);
    private void OnDrag(Vector2 delta) => onDrag?.Invoke(Scenode, delta);
    private void OnDragOver(Scenode? dragged) => onDragOver?.Invoke(Scenode, dragged);
    private void OnDragOut(Scenode? dragged) => onDragOut?.Invoke(Scenode, dragged);
    private void OnDragEnd() => onDragEnd?.Invoke(Scenode);
    private void OnDrop(Scenode? dragged) => onDrop?.Invoke(Scenode, dragged);
}
