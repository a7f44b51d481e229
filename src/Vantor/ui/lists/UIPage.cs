using Vexal;
using Vexal.UI;

namespace Vantor;

/// <summary>A tab of a paged view: when its toggle turns on it asks for its page through <see cref="ShowPage_CallBack"/>.</summary>
public sealed class UIPage : Behaviour
{
    public int PageIndex;
    public UIToggle? MyToggle;
    public Action<int>? ShowPage_CallBack;

    protected override void Start()
    {
        if (MyToggle == null)
        {
            Debug.LogError($"UIPage on \"{Scenode.Name}\" has no toggle (MyToggle): the tab cannot open its page.");
            return;
        }
        MyToggle.onChange.Set(OnToggleChange);
    }

    private void OnToggleChange(bool on)
    {
        if (on)
            ShowPage_CallBack?.Invoke(PageIndex);
    }
}
