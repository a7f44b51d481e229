using System.Numerics;

namespace Vexal.UI;

/// <summary>Passes the presses, drags and wheel of its object (which needs a <see cref="UICollider"/>) to a scroll view, by default the nearest one above it.</summary>
public sealed class UIDragScrollView : Component
{
    public UIScrollView? scrollView;

    private UIScrollView? View => scrollView is { IsAlive: true } v ? v : scrollView = GetComponentInParent<UIScrollView>();

    private void OnPress(bool pressed) => View?.Press(pressed);

    private void OnDrag(Vector2 delta) => View?.Drag(delta);

    private void OnScroll(float delta) => View?.Scroll(delta);
}
