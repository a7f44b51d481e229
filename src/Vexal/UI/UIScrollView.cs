using System.Numerics;

namespace Vexal.UI;

public enum UIScrollMovement
{
    Horizontal,
    Vertical,
    Unrestricted,
}

public enum UIDragEffect
{
    None,
    Momentum,
    MomentumAndSpring,
}

/// <summary>
/// Scrolls the content of the clipping panel on its object: dragging (from objects with a
/// <see cref="UIDragScrollView"/>) moves it along <see cref="movement"/>, the wheel scrolls it, and
/// after a drag it glides on (<see cref="dragEffect"/>) and springs back within the clip region when
/// <see cref="restrictWithinPanel"/>.
/// </summary>
public sealed class UIScrollView : Behaviour
{
    public UIScrollMovement movement = UIScrollMovement.Vertical;
    public UIDragEffect dragEffect = UIDragEffect.MomentumAndSpring;
    public bool restrictWithinPanel = true;
    public bool disableDragIfFits;
    public float momentumAmount = 35f;
    /// <summary>UI units moved per wheel step.</summary>
    public float scrollWheelStep = 40f;

    public Action? onDragStarted;
    public Action? onDragFinished;

    private Vector2 _velocity;
    private bool _pressed, _dragged;

    public UIPanel? Panel => GetComponent<UIPanel>();

    public bool IsDragging => _pressed && _dragged;

    private Vector2 AxisMask => movement switch
    {
        UIScrollMovement.Horizontal => new Vector2(1, 0),
        UIScrollMovement.Vertical => new Vector2(0, 1),
        _ => Vector2.One,
    };

    /// <summary>The content's bounds in the panel's local space: the widgets below the panel's object (not on it).</summary>
    public (Vector2 Min, Vector2 Max) Bounds => UIGeometry.WidgetBounds(Transform, includeRoot: false);

    /// <summary>True when the content fits the clip region along the movement axis.</summary>
    public bool ShouldMove
    {
        get
        {
            if (Panel is not { } panel || !panel.Clips)
                return true;
            var (min, max) = Bounds;
            var view = panel.ViewSize;
            return movement switch
            {
                UIScrollMovement.Horizontal => max.X - min.X > view.X,
                UIScrollMovement.Vertical => max.Y - min.Y > view.Y,
                _ => max.X - min.X > view.X || max.Y - min.Y > view.Y,
            };
        }
    }

    /// <summary>Moves the content by <paramref name="delta"/> UI units (the clip stays).</summary>
    public void MoveRelative(Vector3 delta) => SpringPanel.Move(Scenode, delta);

    public void Press(bool pressed)
    {
        if (pressed)
        {
            _pressed = true;
            _dragged = false;
            _velocity = Vector2.Zero;
            if (GetComponent<SpringPanel>() is { } spring)
                spring.Enabled = false;
            return;
        }
        bool wasDragged = _dragged;
        _pressed = false;
        _dragged = false;
        if (dragEffect == UIDragEffect.None)
            _velocity = Vector2.Zero;
        else
            _velocity *= momentumAmount / 35f;
        if (restrictWithinPanel && (_velocity == Vector2.Zero || dragEffect == UIDragEffect.MomentumAndSpring && OutOfBounds()))
        {
            _velocity = Vector2.Zero;
            RestrictWithinBounds(instant: false);
        }
        if (wasDragged)
            onDragFinished?.Invoke();
    }

    /// <summary>Moves the content with the pointer's movement in screen pixels.</summary>
    public void Drag(Vector2 screenDelta)
    {
        if (!_pressed || (disableDragIfFits && !ShouldMove))
            return;
        if (!_dragged)
        {
            _dragged = true;
            onDragStarted?.Invoke();
        }
        float k = PixelsPerUnit();
        var delta = new Vector2(screenDelta.X / k, -screenDelta.Y / k) * AxisMask;
        if (restrictWithinPanel && dragEffect == UIDragEffect.MomentumAndSpring && OutOfBounds())
            delta *= 0.5f;
        MoveRelative(new Vector3(delta, 0));
        float dt = MathF.Max(Time.UnscaledDeltaTime, 1e-3f);
        _velocity = Vector2.Lerp(_velocity, delta / dt, 0.5f);
    }

    /// <summary>Scrolls by wheel steps (positive moves the content down or right, showing what is above or left).</summary>
    public void Scroll(float steps)
    {
        if (disableDragIfFits && !ShouldMove)
            return;
        var axis = movement == UIScrollMovement.Horizontal ? new Vector2(1, 0) : new Vector2(0, 1);
        MoveRelative(new Vector3(axis * (-steps * scrollWheelStep), 0));
        if (restrictWithinPanel)
            RestrictWithinBounds(instant: false);
    }

    /// <summary>Brings the content back inside the clip region, at once or with a spring; false when it already is.</summary>
    public bool RestrictWithinBounds(bool instant)
    {
        if (Panel is not { } panel)
            return false;
        var (min, max) = Bounds;
        var offset = panel.CalculateConstrainOffset(min, max) * AxisMask;
        if (offset.LengthSquared() < 0.01f)
            return false;
        if (instant)
            MoveRelative(new Vector3(offset, 0));
        else
            SpringPanel.Begin(Scenode, Transform.LocalPosition + new Vector3(offset, 0), 13f);
        return true;
    }

    /// <summary>Puts the content back at its start (top-left of the clip region).</summary>
    public void ResetPosition()
    {
        _velocity = Vector2.Zero;
        RestrictWithinBounds(instant: true);
    }

    protected override void Update()
    {
        if (_pressed || _velocity == Vector2.Zero)
            return;
        float dt = Time.DeltaTime;
        MoveRelative(new Vector3(_velocity * dt, 0));
        _velocity *= MathF.Exp(-8f * dt);
        bool outside = restrictWithinPanel && OutOfBounds();
        if (_velocity.LengthSquared() < 1f || (outside && dragEffect == UIDragEffect.MomentumAndSpring))
        {
            _velocity = Vector2.Zero;
            if (restrictWithinPanel)
                RestrictWithinBounds(instant: dragEffect != UIDragEffect.MomentumAndSpring);
        }
    }

    private bool OutOfBounds()
    {
        if (Panel is not { } panel)
            return false;
        var (min, max) = Bounds;
        return (panel.CalculateConstrainOffset(min, max) * AxisMask).LengthSquared() > 0.01f;
    }

    private float PixelsPerUnit()
    {
        if (Panel is { } panel)
        {
            float k = new Vector2(panel.ScreenMatrix.M11, panel.ScreenMatrix.M12).Length();
            if (k > 0)
                return k;
        }
        return 1f;
    }
}
