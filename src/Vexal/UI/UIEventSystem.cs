using System.Numerics;

namespace Vexal.UI;

/// <summary>
/// Sends the pointer's UI events to the topmost <see cref="UICollider"/> under it, as messages to the
/// components of its object: "OnHover" (bool), "OnPress" (bool), "OnClick", "OnDoubleClick",
/// "OnDragStart", "OnDrag" (the pointer's movement in pixels, a Vector2), "OnDragOver" and "OnDragOut"
/// (the dragged object, sent to what the drag passes over), "OnDrop" (the dragged object), "OnDragEnd",
/// "OnScroll" (wheel steps, a float) and "OnSelect" (bool, to the object that gains or loses focus).
/// A press selects what it hits (nothing when it hits nothing). A release counts as a click when it
/// lands on the pressed object within <see cref="clickThreshold"/> pixels of the press. One system
/// serves every UI root; put it on any object (when several are enabled, the last one enabled works).
/// </summary>
public sealed class UIEventSystem : Behaviour
{
    public float dragThreshold = 5f;
    public float clickThreshold = 10f;
    public float doubleClickSeconds = 0.25f;

    private Scenode? _hovered, _pressed, _selected, _dragOver;
    private Vector2 _pressPosition, _lastPosition;
    private bool _dragging, _fresh = true;
    private double _lastClickTime = double.NegativeInfinity;
    private Scenode? _lastClicked;

    /// <summary>The enabled event system, or null.</summary>
    public static UIEventSystem? Current { get; private set; }

    /// <summary>The pointer's movement in the event being sent, in pixels (y down).</summary>
    public static Vector2 CurrentDelta { get; private set; }

    /// <summary>The pointer's position in screen pixels during the event being sent.</summary>
    public static Vector2 PointerPosition { get; private set; }

    public static Scenode? HoveredObject => Current?._hovered is { IsAlive: true } h ? h : null;

    public static bool IsDragging => Current?._dragging ?? false;

    /// <summary>The object with the focus; setting it sends "OnSelect" false to the old one and true to the new one.</summary>
    public static Scenode? SelectedObject
    {
        get => Current?._selected is { IsAlive: true } s ? s : null;
        set
        {
            if (Current is { } system)
                system.Select(value);
        }
    }

    protected override void OnEnable() => Current = this;

    protected override void OnDisable()
    {
        if (Current == this)
            Current = null;
    }

    /// <summary>The topmost collider object under a screen point, after laying out the UI if needed; null when there is none.</summary>
    public static Scenode? Raycast(Vector2 screenPoint)
    {
        UICollider? best = null;
        int bestRootDepth = int.MinValue, bestRank = int.MinValue;
        foreach (var root in UIRoot.All)
        {
            if (!root.IsActiveAndEnabled)
                continue;
            root.LayoutIfStale();
            foreach (var collider in root.Colliders)
            {
                if (!collider.IsActiveAndEnabled || !collider.HitTest(screenPoint))
                    continue;
                int rank = collider.DrawRank();
                if (root.depth > bestRootDepth || (root.depth == bestRootDepth && rank >= bestRank))
                {
                    best = collider;
                    bestRootDepth = root.depth;
                    bestRank = rank;
                }
            }
        }
        return best?.Scenode;
    }

    protected override void Update()
    {
        if (Current != this)
            return;
        var position = Input.MousePosition;
        bool down = Input.GetMouseButtonDown(0), up = Input.GetMouseButtonUp(0), held = Input.GetMouseButton(0);
        float scroll = Input.MouseScrollDelta.Y;
        bool moved = position != _lastPosition;
        if (!_fresh && !down && !up && !moved && scroll == 0 && !held)
            return;
        _fresh = false;
        PointerPosition = position;
        var delta = position - _lastPosition;
        _lastPosition = position;
        var hit = Raycast(position);

        if (down)
            BeginPress(hit, position);
        if (!Alive(_pressed))
            SetHovered(hit);
        if (held && !down && Alive(_pressed) && moved)
            Drag(hit, position, delta);
        if (up)
            EndPress(hit, position);
        if (scroll != 0 && hit is not null)
            Send(hit, "OnScroll", scroll);
    }

    private void BeginPress(Scenode? hit, Vector2 position)
    {
        _pressed = hit;
        _pressPosition = position;
        _dragging = false;
        _dragOver = null;
        if (hit is not null)
        {
            SetHovered(hit);
            Send(hit, "OnPress", true);
        }
        Select(hit);
    }

    private void Drag(Scenode? hit, Vector2 position, Vector2 delta)
    {
        var pressed = _pressed!;
        if (!_dragging)
        {
            if (Vector2.Distance(position, _pressPosition) < dragThreshold)
                return;
            _dragging = true;
            Send(pressed, "OnDragStart", null);
            delta = position - _pressPosition;
        }
        CurrentDelta = delta;
        Send(pressed, "OnDrag", delta);
        if (hit == _dragOver)
            return;
        if (Alive(_dragOver) && _dragOver != pressed)
            Send(_dragOver!, "OnDragOut", pressed);
        _dragOver = hit;
        if (hit is not null && hit != pressed)
            Send(hit, "OnDragOver", pressed);
    }

    private void EndPress(Scenode? hit, Vector2 position)
    {
        var pressed = _pressed;
        _pressed = null;
        if (Alive(pressed))
        {
            Send(pressed!, "OnPress", false);
            if (_dragging)
            {
                if (hit is not null && hit != pressed)
                    Send(hit, "OnDrop", pressed);
                Send(pressed!, "OnDragEnd", null);
            }
            if (hit == pressed && Vector2.Distance(position, _pressPosition) <= clickThreshold)
            {
                double now = Time.UnscaledTime;
                Send(pressed!, "OnClick", null);
                if (_lastClicked == pressed && now - _lastClickTime <= doubleClickSeconds)
                    Send(pressed!, "OnDoubleClick", null);
                _lastClicked = pressed;
                _lastClickTime = now;
            }
        }
        _dragging = false;
        _dragOver = null;
        SetHovered(hit);
    }

    private void SetHovered(Scenode? hit)
    {
        if (hit == _hovered)
            return;
        if (Alive(_hovered))
            Send(_hovered!, "OnHover", false);
        _hovered = hit;
        if (hit is not null)
            Send(hit, "OnHover", true);
    }

    private void Select(Scenode? target)
    {
        if (target == _selected && Alive(target))
            return;
        var old = _selected;
        _selected = target;
        if (Alive(old))
            Send(old!, "OnSelect", false);
        if (target is not null && Alive(target))
            Send(target, "OnSelect", true);
    }

    private static bool Alive(Scenode? node) => node is { IsAlive: true };

    private static void Send(Scenode target, string message, object? argument)
    {
        if (target.IsAlive)
            target.SendMessage(message, argument);
    }
}
