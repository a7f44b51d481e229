using System.Numerics;
using Vexal;
using Vexal.UI;

namespace Vantor;

/// <summary>
/// Sits on the parent of a scroll list's items and shows only the items near the visible area:
/// each time the panel's clipping moves, an item stays shown while its distance from the view's
/// centre along the scroll axis lies within the view plus <see cref="Margin"/> on both sides. An item
/// being pressed keeps its state, so a drag that starts on it is not cut off.
/// </summary>
public sealed class WrapGrid : Behaviour
{
    /// <summary>How far beyond the view's edges (in the grid's units) items stay shown.</summary>
    public const float Margin = 100f;

    private Transform? _grid;
    private UIPanel? _panel;
    private UIScrollView? _scroll;
    private bool _horizontal;
    private readonly List<Transform> _children = [];

    protected override void Start() => InitGrid();

    /// <summary>Takes the panel and scroll view above the grid, lists the items by name and wraps once.</summary>
    /// <exception cref="InvalidOperationException">Neither the grid's object nor any parent has a UIPanel.</exception>
    public void InitGrid()
    {
        _grid = Transform;
        _panel = GetComponentInParent<UIPanel>()
            ?? throw new InvalidOperationException($"WrapGrid on \"{Name}\" needs a UIPanel on its object or a parent; add one (with a UIScrollView) above the list.");
        _scroll = _panel.GetComponent<UIScrollView>();
        if (_scroll != null)
            _panel.onClipMove = OnMove;
        _children.Clear();
        _children.AddRange(_grid.Children);
        _children.Sort((a, b) => string.CompareOrdinal(a.Scenode.Name, b.Scenode.Name));
        if (_scroll != null)
            _horizontal = _scroll.movement == UIScrollMovement.Horizontal;
        WrapContent();
    }

    /// <summary>The panel's handler for clipping moves: wraps again.</summary>
    public void OnMove(UIPanel panel) => WrapContent();

    /// <summary>Shows the listed items near the view and hides the others; does nothing without a scroll view.</summary>
    public void WrapContent()
    {
        if (_scroll == null || _panel == null || _grid == null)
            return;
        var corners = PanelCorners.World(_panel);
        for (int i = 0; i < corners.Length; i++)
            corners[i] = _grid.InverseTransformPoint(corners[i]);
        float lo = Along(corners[0]), hi = Along(corners[2]);
        float center = (lo + hi) / 2;
        float shift = Along(_panel.ClipOffset) - Along(_grid.LocalPosition);
        foreach (var child in _children)
        {
            if (child == null || IsPressed(child.Scenode))
                continue;
            float distance = Along(child.LocalPosition) - center + shift;
            child.Scenode.SetActive(distance > lo - Margin && distance < hi + Margin);
        }
    }

    private float Along(Vector3 v) => _horizontal ? v.X : v.Y;

    private float Along(Vector2 v) => _horizontal ? v.X : v.Y;

    /// <summary>
    /// True while the pointer is held on <paramref name="node"/>. The event system keeps the hovered
    /// object fixed on the pressed one for the length of a press, so the two together tell it.
    /// </summary>
    private static bool IsPressed(Scenode node) => Input.GetMouseButton(0) && UIEventSystem.HoveredObject == node;
}
