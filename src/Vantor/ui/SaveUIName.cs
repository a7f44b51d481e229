using Vexal;
using Vexal.UI;

namespace Vantor;

/// <summary>Gives the label on its object the registered UI font named <see cref="mUIResName"/> when the label has no bitmap font yet.</summary>
public sealed class SaveUIName : Behaviour
{
    public string mUIResName = "";

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(mUIResName) || GetComponent<UILabel>() is not { bitmapFont: null } label)
            return;
        label.bitmapFont = DynamicUILoad.Instance?.GetFont(mUIResName);
    }
}
