using Vexal;
using Vexal.UI;

namespace Vantor;

/// <summary>
/// Asks the scripts to convert its label: when created it calls "HallManager"."SetLabelToArabic" with
/// the label and <see cref="LanguageID"/>. The call is dropped while no Lua manager runs.
/// </summary>
public sealed class ArabicLabel : Behaviour
{
    public UILabel? label;

    /// <summary>The language the label's text is in, passed to the scripts.</summary>
    public int LanguageID;

    protected override void Awake()
    {
        label = GetComponent<UILabel>();
        if (label != null)
            Util.CallMethod("HallManager", "SetLabelToArabic", label, LanguageID);
    }
}
