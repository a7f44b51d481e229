namespace Vexal.UI;

/// <summary>
/// An on/off switch: a click flips it, and <see cref="activeSprite"/> shows while it is on. Toggles
/// with the same non-zero <see cref="group"/> are exclusive: turning one on turns the others off, and
/// a click does not turn the last one off unless <see cref="optionCanBeNone"/>.
/// <see cref="onChange"/> runs with the new value.
/// </summary>
public sealed class UIToggle : Behaviour
{
    public int group;
    public UIWidget? activeSprite;
    public bool startsActive;
    public bool optionCanBeNone;

    /// <summary>Handlers called with the new value.</summary>
    public readonly ChangeHandlers<bool> onChange = new();

    private static readonly List<UIToggle> s_all = [];
    private bool _value;
    private bool _started;

    /// <summary>The toggle whose handlers are running.</summary>
    public static UIToggle? Current { get; private set; }

    public bool Value
    {
        get => _started ? _value : startsActive;
        set => Set(value, notify: true);
    }

    /// <summary>The toggle of <paramref name="group"/> that is on, or null.</summary>
    public static UIToggle? GetActiveToggle(int group) => s_all.FirstOrDefault(t => t.group == group && t.IsAlive && t.Value);

    protected override void OnEnable()
    {
        if (!s_all.Contains(this))
            s_all.Add(this);
    }

    protected override void OnDisable() => s_all.Remove(this);

    protected override void Start()
    {
        _value = !startsActive;
        _started = true;
        Set(startsActive, notify: false);
    }

    private void OnClick()
    {
        if (Value && group != 0 && !optionCanBeNone)
            return;
        Value = !Value;
    }

    private void Set(bool state, bool notify)
    {
        if (!_started)
        {
            startsActive = state;
            return;
        }
        if (_value == state)
            return;
        if (state && group != 0)
        {
            foreach (var other in s_all.ToArray())
            {
                if (other != this && other.group == group && other._started && other._value)
                    other.Set(false, notify);
            }
        }
        _value = state;
        if (activeSprite is { IsAlive: true } mark)
            mark.Alpha = state ? 1f : 0f;
        if (!notify)
            return;
        var previous = Current;
        Current = this;
        try
        {
            onChange.Invoke(state);
        }
        finally
        {
            Current = previous;
        }
    }
}
