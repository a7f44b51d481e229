/*
 * Edits a string with a caret from keyboard input and shows it through a label. Update handles the
 * editing keys and passes typed characters to Type, which works on a copy and hands the result to
 * SetValue. SetValue stores the text, updates the label through Refresh and then runs the change
 * handlers if the text differs. Refresh is what carries the value, caret and selected flag to the
 * label, so code that changes one of them must call it afterwards.
 */
using System.Text;

namespace Vexal.UI;

/// <summary>
/// Limits the characters Type accepts; text assigned through Value is not checked against it.
/// </summary>
public enum UIInputValidation
{
    None,
    Integer,
    Float,
    Alphanumeric,
}

/// <summary>
/// A text field shown by its <see cref="label"/>. It takes the focus when selected (pressed, or
/// <see cref="IsSelected"/> set) and then, each frame, first the arrow, Home, End and Delete keys
/// (moving the caret or deleting after it), then the typed text: characters go in at the caret, '\b'
/// deletes the one before it, '\n' submits. <see cref="characterLimit"/> caps the length (0: none). Without the focus
/// and with an empty value the label shows <see cref="defaultText"/>.
/// </summary>
public sealed class UIInput : Behaviour
{
    public UILabel? label;
    public string defaultText = "";
    /// <summary>
    /// Counts UTF-16 chars: typed characters beyond it are dropped, and longer assigned text is cut
    /// by SetValue.
    /// </summary>
    public int characterLimit;
    public bool isPassword;
    public UIInputValidation validation;
    public Color activeTextColor = Color.White;
    public Color defaultTextColor = new(0.6f, 0.6f, 0.6f, 1f);
    public Color caretColor = new(1f, 1f, 1f, 0.8f);
    [SerializeField] private string value = "";

    public readonly ChangeHandlers<string> onChange = new();
    public readonly ChangeHandlers<string> onSubmit = new();

    /// <summary>
    /// Can point past the end after the value gets shorter, so read it through CaretPosition, which
    /// clamps it.
    /// </summary>
    private int _caret;
    private bool _selected;

    /// <summary>The field whose handlers are running.</summary>
    public static UIInput? Current { get; private set; }

    public string Value
    {
        get => value;
        set => SetValue(value ?? "", notify: true, caretToEnd: true);
    }

    /// <summary>The caret's place in the value, 0 to its length.</summary>
    public int CaretPosition
    {
        get => Math.Clamp(_caret, 0, value.Length);
        set
        {
            _caret = Math.Clamp(value, 0, this.value.Length);
            Refresh();
        }
    }

    public bool IsSelected
    {
        get => _selected;
        set
        {
            if (value)
                UIEventSystem.SelectedObject = Scenode;
            else if (UIEventSystem.SelectedObject == Scenode)
                UIEventSystem.SelectedObject = null;
            // Assigning the selected object may already have led to OnSelect; it is called here
            // only if the flag still differs.
            if (_selected != value)
                OnSelect(value);
        }
    }

    protected override void Start()
    {
        _caret = value.Length;
        Refresh();
    }

    private void OnSelect(bool selected)
    {
        _selected = selected;
        if (selected)
            _caret = value.Length;
        Refresh();
    }

    protected override void Update()
    {
        if (!_selected)
            return;
        if (Input.GetKeyDown(KeyCode.LeftArrow))
            CaretPosition--;
        if (Input.GetKeyDown(KeyCode.RightArrow))
            CaretPosition++;
        if (Input.GetKeyDown(KeyCode.Home))
            CaretPosition = 0;
        if (Input.GetKeyDown(KeyCode.End))
            CaretPosition = value.Length;
        // The length check keeps the caret on an existing char, which both the surrogate test and
        // Remove need.
        if (Input.GetKeyDown(KeyCode.Delete) && CaretPosition < value.Length)
        {
            int at = CaretPosition;
            // Removes both halves of a surrogate pair, so no lone half stays in the value.
            SetValue(value.Remove(at, char.IsSurrogatePair(value, at) ? 2 : 1), notify: true, caretToEnd: false);
            _caret = at;
            Refresh();
        }
        var typed = Input.InputString;
        if (typed.Length > 0)
            Type(typed);
    }

    /// <summary>Applies typed text as if it came from the keyboard.</summary>
    public void Type(string typed)
    {
        var text = new StringBuilder(value);
        int caret = CaretPosition;
        bool submitted = false;
        foreach (char c in typed)
        {
            switch (c)
            {
                case '\b':
                    if (caret > 0)
                    {
                        // Backspace also takes a surrogate pair as one: after "a" and an emoji the
                        // caret is at 3, two chars go, and it ends at 1.
                        int n = caret >= 2 && char.IsSurrogatePair(text[caret - 2], text[caret - 1]) ? 2 : 1;
                        text.Remove(caret - n, n);
                        caret -= n;
                    }
                    break;
                case '\n' or '\r':
                    // Stops at the line break and drops the rest: typing "ab\ncd" inserts "ab" and
                    // then submits.
                    submitted = true;
                    break;
                default:
                    // The limit is tested against the edited copy, so a backspace earlier in the
                    // same input makes room for a later character.
                    if (char.IsControl(c) || (characterLimit > 0 && text.Length >= characterLimit) || !Accepts(text, caret, c))
                        break;
                    text.Insert(caret++, c);
                    break;
            }
            if (submitted)
                break;
        }
        // Stored before SetValue so that Refresh and the change handlers see the new caret.
        _caret = caret;
        SetValue(text.ToString(), notify: true, caretToEnd: false);
        if (submitted)
            Submit();
    }

    /// <summary>Runs the submit handlers with the current value.</summary>
    public void Submit() => WithCurrent(() => onSubmit.Invoke(value));

    /// <summary>
    /// A minus is accepted only at the very front when none is there yet: "5" can become "-5", but
    /// "-5" takes no second one. Float also allows a single point.
    /// </summary>
    private bool Accepts(StringBuilder text, int caret, char c) => validation switch
    {
        UIInputValidation.Integer => char.IsAsciiDigit(c) || (c == '-' && caret == 0 && (text.Length == 0 || text[0] != '-')),
        UIInputValidation.Float => char.IsAsciiDigit(c) || (c == '-' && caret == 0 && (text.Length == 0 || text[0] != '-')) || (c == '.' && !text.ToString().Contains('.')),
        UIInputValidation.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => true,
    };

    private void SetValue(string text, bool notify, bool caretToEnd)
    {
        if (characterLimit > 0 && text.Length > characterLimit)
            text = text[..characterLimit];
        // Compared after the cut, so with a limit of 3, setting "abcd" over "abc" runs no change
        // handlers.
        bool changed = text != value;
        value = text;
        if (caretToEnd)
            _caret = value.Length;
        Refresh();
        if (changed && notify)
            WithCurrent(() => onChange.Invoke(value));
    }

    /// <summary>
    /// Restores the previous field even when a handler throws, so a handler that changes another
    /// field gets its own Current back afterwards.
    /// </summary>
    private void WithCurrent(Action action)
    {
        var previous = Current;
        Current = this;
        try
        {
            action();
        }
        finally
        {
            Current = previous;
        }
    }

    private void Refresh()
    {
        if (label is not { IsAlive: true } l)
            return;
        // Markup stays off so that brackets in the value appear as typed and caret positions match
        // the label's characters.
        l.supportEncoding = false;
        bool showDefault = value.Length == 0 && !_selected;
        // The mask has one star per char, which keeps the caret index valid for passwords too.
        l.Text = showDefault ? defaultText : isPassword ? new string('*', value.Length) : value;
        l.color = showDefault ? defaultTextColor : activeTextColor;
        l.CaretIndex = _selected ? CaretPosition : -1;
        l.CaretColor = caretColor;
    }
}
