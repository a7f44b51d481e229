using System.Numerics;

namespace Vexal.UI;

/// <summary>
/// A bar that shows and moves a scroll view's position: its value runs from 0 (content at its start:
/// top or left) to 1 (at its end), its foreground is the thumb, as long as <see cref="BarSize"/> of the
/// background, the share of the content in view. It follows the scroll view each frame; when a script
/// or the player (pressing or dragging on its object, which needs a <see cref="UICollider"/>) changes the
/// value, the content moves there. Vertical when its fill direction is top-to-bottom or bottom-to-top.
/// </summary>
public sealed class UIScrollBar : UIProgressBar
{
    public UIScrollView? scrollView;
    [SerializeField] private float barSize = 1f;

    private float _applied = float.NaN;

    /// <summary>The thumb's length as a share of the track (0..1).</summary>
    public float BarSize
    {
        get => barSize;
        set => barSize = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    private bool Vertical => fillDirection is UIBarDirection.TopToBottom or UIBarDirection.BottomToTop;

    private void OnPress(bool pressed)
    {
        if (pressed)
            Value = ValueAt(UIEventSystem.PointerPosition);
    }

    private void OnDrag(Vector2 delta) => Value = ValueAt(UIEventSystem.PointerPosition);

    protected override void LateUpdate()
    {
        if (scrollView is { IsAlive: true } view && view.Panel is { } panel)
        {
            if (!float.IsNaN(_applied) && Value != _applied)
                ScrollTo(view, panel, Value);
            var (position, size) = Measure(view, panel);
            BarSize = size;
            Value = position;
            _applied = Value;
        }
        PlaceThumb();
    }

    /// <summary>The content's place along the axis (0..1) and the share of it in view.</summary>
    private (float Position, float Size) Measure(UIScrollView view, UIPanel panel)
    {
        var (min, max) = view.Bounds;
        var clip = panel.FinalClipRegion;
        float content = Vertical ? max.Y - min.Y : max.X - min.X;
        float visible = Vertical ? clip.W : clip.Z;
        float scrollable = content - visible;
        if (scrollable <= 0)
            return (0, 1);
        float moved = Vertical ? max.Y - (clip.Y + clip.W / 2) : (clip.X - clip.Z / 2) - min.X;
        return (Math.Clamp(moved / scrollable, 0, 1), visible / content);
    }

    private void ScrollTo(UIScrollView view, UIPanel panel, float value)
    {
        var (min, max) = view.Bounds;
        var clip = panel.FinalClipRegion;
        if (Vertical)
        {
            float scrollable = max.Y - min.Y - clip.W;
            if (scrollable > 0)
                view.MoveRelative(new Vector3(0, clip.Y + clip.W / 2 + value * scrollable - max.Y, 0));
        }
        else
        {
            float scrollable = max.X - min.X - clip.Z;
            if (scrollable > 0)
                view.MoveRelative(new Vector3(clip.X - clip.Z / 2 - value * scrollable - min.X, 0, 0));
        }
    }

    /// <summary>Sizes the foreground to the bar size and slides it along the background by the value.</summary>
    private void PlaceThumb()
    {
        if (foregroundWidget is not { IsAlive: true } thumbBar || backgroundWidget is not { IsAlive: true } track)
            return;
        var r = track.LocalRect;
        float length = Vertical ? r.W - r.Y : r.Z - r.X;
        float size = MathF.Max(length * BarSize, 4);
        float along = (length - size) * Value;
        thumbBar.pivot = UIPivot.Center;
        Vector3 centre;
        if (Vertical)
        {
            thumbBar.height = (int)MathF.Round(size);
            centre = new Vector3((r.X + r.Z) / 2, r.W - size / 2 - along, 0);
        }
        else
        {
            thumbBar.width = (int)MathF.Round(size);
            centre = new Vector3(r.X + size / 2 + along, (r.Y + r.W) / 2, 0);
        }
        thumbBar.Transform.Position = track.Transform.TransformPoint(centre);
    }
}
