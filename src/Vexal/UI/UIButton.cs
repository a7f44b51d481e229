/*
 * Turns hover, press and click messages into button states and shows each state on a target
 * widget. The message handlers and IsEnabled choose a state and call SetState, which swaps the
 * sprite name at once and sets up a colour fade that Update then carries out. The target's own
 * colour must be captured before the first state is painted, since painting overwrites it; Start
 * and SetState both see to that.
 */
namespace Vexal.UI;

public enum UIButtonState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}

/// <summary>
/// Shows the pointer's dealings with its object: the target widget takes the colour (and, for a
/// sprite, the sprite name) of each state, fading over <see cref="duration"/> seconds. A disabled
/// button ignores the pointer. <see cref="onClick"/> runs on each click while enabled.
/// </summary>
public sealed class UIButton : Behaviour
{
    public UIWidget? tweenTarget;
    public Color hover = new(0.88f, 0.88f, 0.88f, 1f);
    public Color pressed = new(0.72f, 0.72f, 0.72f, 1f);
    public Color disabledColor = Color.Gray;
    /// <summary>
    /// An empty state name falls back to normalSprite; when that is empty too, the sprite keeps its
    /// current name.
    /// </summary>
    public string normalSprite = "", hoverSprite = "", pressedSprite = "", disabledSprite = "";
    public float duration = 0.2f;
    [SerializeField] private bool isEnabled = true;

    /// <summary>Handlers called with the button on a click.</summary>
    public readonly ChangeHandlers<UIButton> onClick = new();

    private Color _defaultColor;
    private bool _hasDefault;
    private Color _from, _to;
    /// <summary>
    /// Progress from _from to _to; 1 means no fade is running.
    /// </summary>
    private float _fade = 1f;
    /// <summary>
    /// Tracked even while disabled or pressed, so that enabling or releasing can pick Hover or
    /// Normal.
    /// </summary>
    private bool _hovered;

    public UIButtonState State { get; private set; } = UIButtonState.Normal;

    /// <summary>The colour of the normal state (the target's colour when the button started).</summary>
    public Color DefaultColor
    {
        get
        {
            CaptureDefault();
            return _defaultColor;
        }
        // Also stops a later capture from replacing the value. The widget is not repainted until
        // the normal state is next set.
        set
        {
            _defaultColor = value;
            _hasDefault = true;
        }
    }

    public bool IsEnabled
    {
        get => isEnabled;
        set
        {
            isEnabled = value;
            // UIEventSystem.Raycast passes over a disabled collider, so events can go to whatever
            // lies behind.
            if (GetComponent<UICollider>() is { } collider)
                collider.Enabled = value;
            SetState(value ? (_hovered ? UIButtonState.Hover : UIButtonState.Normal) : UIButtonState.Disabled, immediate: false);
        }
    }

    private UIWidget? Target => tweenTarget is { IsAlive: true } t ? t : GetComponent<UIWidget>();

    protected override void Start()
    {
        CaptureDefault();
        SetState(isEnabled ? UIButtonState.Normal : UIButtonState.Disabled, immediate: true);
    }

    private void CaptureDefault()
    {
        if (_hasDefault || Target is not { } target)
            return;
        _defaultColor = target.color;
        _hasDefault = true;
    }

    /// <summary>Shows <paramref name="state"/>: at once when <paramref name="immediate"/>, else fading over <see cref="duration"/>.</summary>
    public void SetState(UIButtonState state, bool immediate)
    {
        CaptureDefault();
        State = state;
        if (Target is not { } target)
            return;
        var goal = state switch
        {
            UIButtonState.Hover => hover,
            UIButtonState.Pressed => pressed,
            UIButtonState.Disabled => disabledColor,
            _ => _defaultColor,
        };
        if (target is UISprite sprite)
        {
            var name = state switch
            {
                UIButtonState.Hover => hoverSprite,
                UIButtonState.Pressed => pressedSprite,
                UIButtonState.Disabled => disabledSprite,
                _ => normalSprite,
            };
            if (name.Length == 0)
                name = normalSprite;
            if (name.Length > 0)
                sprite.spriteName = name;
        }
        // A duration of zero must not reach Update, which divides by it.
        if (immediate || duration <= 0)
        {
            target.color = goal;
            _fade = 1f;
            return;
        }
        // Starting from the colour now shown lets a state change in mid-fade go on without a jump.
        _from = target.color;
        _to = goal;
        _fade = 0f;
    }

    protected override void Update()
    {
        if (_fade >= 1f || Target is not { } target)
            return;
        // With duration 0.2 and frames of 0.05 seconds, each frame adds 0.25, so the fade takes
        // about four frames.
        _fade = MathF.Min(1f, _fade + Time.UnscaledDeltaTime / duration);
        target.color = _fade >= 1f ? _to : Color.Lerp(_from, _to, _fade);
    }

    private void OnHover(bool isOver)
    {
        _hovered = isOver;
        if (isEnabled && State != UIButtonState.Pressed)
            SetState(isOver ? UIButtonState.Hover : UIButtonState.Normal, immediate: false);
    }

    /// <summary>
    /// UIEventSystem sends the release before it updates the hover, so letting go off a hovered
    /// button chooses Hover first, and OnHover(false) then sets Normal.
    /// </summary>
    private void OnPress(bool isPressed)
    {
        if (isEnabled)
            SetState(isPressed ? UIButtonState.Pressed : _hovered ? UIButtonState.Hover : UIButtonState.Normal, immediate: false);
    }

    private void OnClick()
    {
        if (isEnabled)
            onClick.Invoke(this);
    }
}
