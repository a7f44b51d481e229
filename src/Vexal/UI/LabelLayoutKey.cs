namespace Vexal.UI;

/// <summary>What a label's layout depends on: the label lays its text out again only when one of these changes.</summary>
internal readonly record struct LabelLayoutKey(
    string Text,
    Font? Font,
    BitmapFont? BitmapFont,
    int FontSize,
    UILabelOverflow Overflow,
    bool MultiLine,
    bool SupportEncoding,
    int SpacingY,
    int Width,
    int Height,
    float PixelScale,
    IDrawSurface Measurer);
