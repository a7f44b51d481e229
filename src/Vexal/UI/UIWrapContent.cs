using System.Numerics;

namespace Vexal.UI;

/// <summary>
/// Reuses a few children for a long scrolled list: put it on the parent of equal-size items inside a
/// scroll view's panel. The children are lined up <see cref="itemSize"/> apart (down for a vertical
/// view, right for a horizontal one); as the content moves, an item that falls more than half the
/// line's length behind the view jumps to the other end, and <see cref="onInitializeItem"/> is told
/// its new place (the object, its child index, its real index in the list: 0, 1, 2... along the list).
/// With <see cref="minIndex"/> below <see cref="maxIndex"/> the list stops at those real indices. With
/// <see cref="cullContent"/> items outside the view are hidden.
/// </summary>
public sealed class UIWrapContent : Behaviour
{
    public int itemSize = 100;
    public bool cullContent = true;
    public int minIndex;
    public int maxIndex;

    public Action<Scenode, int, int>? onInitializeItem;

    private readonly List<Transform> _children = [];
    private UIPanel? _panel;
    private UIScrollView? _scroll;

    private bool Horizontal => _scroll?.movement == UIScrollMovement.Horizontal;

    protected override void Start()
    {
        SortBasedOnScrollMovement();
        WrapContent();
    }

    /// <summary>Takes the children in name order, lines them up from the first and hooks the panel's moves.</summary>
    public void SortBasedOnScrollMovement()
    {
        _panel = GetComponentInParent<UIPanel>();
        _scroll = _panel?.GetComponent<UIScrollView>();
        if (_panel is null || _scroll is null)
        {
            Debug.LogWarning($"UIWrapContent on \"{Scenode.Name}\" needs a scroll view's panel above it; nothing is wrapped.");
            return;
        }
        _panel.onClipMove = _ => WrapContent();
        _children.Clear();
        _children.AddRange(Transform.Children);
        _children.Sort(static (a, b) => string.CompareOrdinal(a.Scenode.Name, b.Scenode.Name));
        for (int i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            child.LocalPosition = Horizontal ? new Vector3(i * itemSize, 0, 0) : new Vector3(0, -i * itemSize, 0);
            UpdateItem(child, i);
        }
    }

    /// <summary>Moves the items that fell behind the view to its other end, and shows only those in view.</summary>
    public void WrapContent()
    {
        if (_panel is not { IsAlive: true } panel || _children.Count == 0)
            return;
        var clip = panel.FinalClipRegion;
        var centreWorld = panel.Transform.TransformPoint(new Vector3(clip.X, clip.Y, 0));
        var centre = Transform.InverseTransformPoint(centreWorld);
        float extents = itemSize * _children.Count * 0.5f;
        float half = (Horizontal ? clip.Z : clip.W) / 2;
        bool limited = minIndex < maxIndex;
        for (int i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            var p = child.LocalPosition;
            float distance = Horizontal ? p.X - centre.X : p.Y - centre.Y;
            float shift = distance < -extents ? extents * 2 : distance > extents ? -extents * 2 : 0;
            if (shift != 0)
            {
                var moved = Horizontal ? p with { X = p.X + shift } : p with { Y = p.Y + shift };
                int real = RealIndex(moved);
                if (!limited || (real >= minIndex && real <= maxIndex))
                {
                    child.LocalPosition = moved;
                    UpdateItem(child, i);
                    distance += shift;
                }
            }
            if (cullContent)
            {
                bool inView = MathF.Abs(distance) < half + itemSize;
                if (child.Scenode.ActiveSelf != inView)
                    child.Scenode.SetActive(inView);
            }
        }
    }

    private int RealIndex(Vector3 local) => Horizontal ? (int)MathF.Round(local.X / itemSize) : (int)MathF.Round(-local.Y / itemSize);

    private void UpdateItem(Transform item, int index) => onInitializeItem?.Invoke(item.Scenode, index, RealIndex(item.LocalPosition));
}
