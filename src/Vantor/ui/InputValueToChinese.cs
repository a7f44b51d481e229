using Vexal;
using Vexal.UI;

namespace Vantor;

/// <summary>Shows the amount typed into the input field on its object written out in Chinese money words.</summary>
public sealed class InputValueToChinese : Behaviour
{
    public UILabel? LabelTips;

    private UIInput? _input;

    protected override void Awake()
    {
        _input = GetComponent<UIInput>();
        if (_input == null)
            Debug.LogError($"InputValueToChinese on \"{Scenode.Name}\" has no input field beside it: the amount cannot be read.");
        else
            _input.onChange.Add(_ => OnValueChange());
    }

    /// <summary>Writes the current amount into <see cref="LabelTips"/> ("" when the field holds no number).</summary>
    public void OnValueChange()
    {
        if (_input != null && LabelTips != null)
            LabelTips.Text = Util.CmycurD(_input.Value);
    }
}
