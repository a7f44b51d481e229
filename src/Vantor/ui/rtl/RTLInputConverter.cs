using Vexal;
using Vexal.UI;

namespace Vantor;

/// <summary>
/// Converts Arabic or Persian text as it is typed into an input field: on each change, the run just
/// inserted is converted to display form in place when it holds Arabic letters, and the caret is put
/// after it. Runs typed in separate changes are not joined with their neighbours; deletions convert nothing.
/// </summary>
public abstract class RTLInputConverter : Behaviour
{
    /// <summary>The field converted; the one on the same scene object when not set.</summary>
    public UIInput? uiInput;

    /// <summary>The field's value after the last change handled.</summary>
    public string previousText = "";

    /// <summary>The caret's position after the last change handled.</summary>
    public int previousCaretPosition;

    private bool _writing;
    private UIInput? _subscribed;

    protected override void Awake()
    {
        if (uiInput == null)
            uiInput = GetComponent<UIInput>();
    }

    protected override void Start()
    {
        if (uiInput == null)
            return;
        _subscribed = uiInput;
        uiInput.onChange.Add(OnInputChanged);
    }

    protected override void OnDestroy()
    {
        _subscribed?.onChange.Remove(OnInputChanged);
        _subscribed = null;
    }

    /// <summary>Runs after every change of the field that the component handled.</summary>
    protected virtual void OnChanged(UIInput field)
    {
    }

    private void OnInputChanged(string _)
    {
        // The value written below raises a change of its own; it is part of this one.
        if (_writing || uiInput == null)
            return;
        var field = uiInput;
        string value = field.Value;
        int caret = field.CaretPosition;
        if (value != previousText)
        {
            string previous = previousText;
            int inserted = value.Length - previous.Length;
            if (inserted > 0)
                ConvertInserted(field, value, previous, Math.Max(0, caret - inserted), inserted);
            else if (inserted < 0 && caret >= 0 && caret < previous.Length)
                field.CaretPosition = caret;
            previousText = field.Value;
            previousCaretPosition = field.CaretPosition;
        }
        OnChanged(field);
    }

    private void ConvertInserted(UIInput field, string value, string previous, int start, int length)
    {
        string run = value.Substring(start, length);
        if (!UIPersianUtils.ContainsArabic(run))
            return;
        string converted = UIPersianUtils.ToALBPersian(run);
        _writing = true;
        try
        {
            field.Value = previous[..start] + converted + previous[start..];
            field.CaretPosition = start + converted.Length;
        }
        finally
        {
            _writing = false;
        }
    }
}
