using System.Numerics;

namespace Vexal.UI;

/// <summary>
/// A progress bar the player moves: pressing or dragging on its object (which needs a
/// <see cref="UICollider"/>) or on its thumb sets the value under the pointer.
/// </summary>
public sealed class UISlider : UIProgressBar
{
    protected override void Awake()
    {
        if (thumb is { IsAlive: true } t && t.Scenode != Scenode && t.Scenode.GetComponent<UICollider>() is not null)
        {
            var listener = UIEventListener.Get(t.Scenode);
            listener.onPress += (_, pressed) =>
            {
                if (pressed)
                    OnPointer();
            };
            listener.onDrag += (_, _) => OnPointer();
        }
    }

    private void OnPress(bool pressed)
    {
        if (pressed)
            OnPointer();
    }

    private void OnDrag(Vector2 delta) => OnPointer();

    private void OnPointer() => Value = ValueAt(UIEventSystem.PointerPosition);
}
