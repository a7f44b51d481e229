using Vexal;
using Vexal.UI;

namespace Vantor;

/// <summary>Gives its labels the loading screen's bitmap font when it is created (none when there is no loading screen with a font).</summary>
public sealed class UIFontInit : Behaviour
{
    public UILabel?[] InitLabels = [];

    protected override void Awake()
    {
        var font = Engine.Current?.Scenes.FindComponent<ZelmorLoadingManager>()?.RyFont;
        if (font == null)
            return;
        foreach (var label in InitLabels)
        {
            if (label != null)
                label.bitmapFont = font;
        }
    }
}
