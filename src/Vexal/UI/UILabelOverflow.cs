namespace Vexal.UI;

/// <summary>What a label does with text that does not fit its rectangle.</summary>
public enum UILabelOverflow
{
    /// <summary>Draws smaller until it fits.</summary>
    ShrinkContent,

    /// <summary>Leaves out the lines that do not fit.</summary>
    ClampContent,

    /// <summary>Grows (or shrinks) the rectangle to the text, without wrapping.</summary>
    ResizeFreely,

    /// <summary>Keeps the width, wraps, and sets the height to the text's.</summary>
    ResizeHeight,
}

public enum UILabelEffect
{
    None,
    Shadow,
    Outline,
}
