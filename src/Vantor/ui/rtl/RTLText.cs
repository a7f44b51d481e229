namespace Vantor;

/// <summary>
/// Converts its label's right-to-left text for display (see <see cref="RTLLabelConverter"/>), except
/// at creation when an <see cref="ArabicLabel"/> is present: then the scripts convert the label.
/// </summary>
public sealed class RTLText : RTLLabelConverter
{
    /// <summary>The scripts' converter of the label; the one on the same scene object when not set.</summary>
    public ArabicLabel? arabic;

    protected override bool ConvertsAtCreation => arabic == null;

    protected override void Awake()
    {
        if (arabic == null)
            arabic = GetComponent<ArabicLabel>();
        base.Awake();
    }
}
