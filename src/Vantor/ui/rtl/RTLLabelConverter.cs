using Vexal;
using Vexal.UI;

namespace Vantor;

/// <summary>
/// Shows a label's Arabic or Persian text in display form (joined letters, right to left). The text
/// is converted when the component is created (<see cref="isFanZhuan"/>), when <see cref="SetText"/>
/// is called and, with <see cref="isUpdateCheck"/>, whenever the label's text changes.
/// </summary>
public abstract class RTLLabelConverter : Behaviour
{
    /// <summary>The label converted; the one on the same scene object when not set.</summary>
    public UILabel? label;

    /// <summary>Convert the label's text when the component is created.</summary>
    public bool isFanZhuan = true;

    /// <summary>The converted text last written to the label.</summary>
    public string? previousText;

    /// <summary>Check the label each frame and convert text set on it since.</summary>
    public bool isUpdateCheck;

    /// <summary>Whether the label's text is converted at creation (besides <see cref="isFanZhuan"/>).</summary>
    protected virtual bool ConvertsAtCreation => true;

    protected override void Awake()
    {
        if (label == null)
            label = GetComponent<UILabel>();
        if (isFanZhuan && label != null && ConvertsAtCreation)
            SetText(label.Text);
    }

    protected override void Update()
    {
        if (!isUpdateCheck || label == null)
            return;
        var text = label.Text;
        if (text != previousText)
            SetText(text);
    }

    /// <summary>Converts <paramref name="text"/> (markup-aware when the label reads markup) and shows it.</summary>
    public void SetText(string? text)
    {
        if (label == null || string.IsNullOrEmpty(text) || text == previousText)
            return;
        var converted = ProcessRTLText(text, label.supportEncoding);
        // Also rewrite when the label no longer shows the last conversion: text set on the label
        // directly that converts to the same result would otherwise stay unconverted.
        if (converted == previousText && label.Text == converted)
            return;
        label.Text = converted;
        previousText = converted;
    }

    /// <summary>Empty text for none; the markup-aware display form when <paramref name="isBBCode"/>, else the plain one.</summary>
    public string ProcessRTLText(string? text, bool isBBCode) => UIPersianUtils.ToDisplayForm(text, isBBCode);
}
