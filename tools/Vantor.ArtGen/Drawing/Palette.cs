/*
 * Holds shared colour constants, parsed once by Rgba.Hex when the class is initialised, so a
 * malformed string fails at run time and not in the build.
 */
namespace Vantor.ArtGen.Drawing;

/// <summary>The colours every picture is drawn from, so hall and games look like one product.</summary>
public static class Palette
{
    public static readonly Rgba Night = Rgba.Hex("#161A36");
    public static readonly Rgba Indigo = Rgba.Hex("#2C2F6B");
    public static readonly Rgba Teal = Rgba.Hex("#1C7A86");
    public static readonly Rgba TealLight = Rgba.Hex("#4FC3C8");
    public static readonly Rgba Gold = Rgba.Hex("#F4BD4F");
    public static readonly Rgba GoldDark = Rgba.Hex("#B7771E");
    public static readonly Rgba Cream = Rgba.Hex("#FFF7E8");
    public static readonly Rgba Red = Rgba.Hex("#D8413F");
    public static readonly Rgba RedDark = Rgba.Hex("#8E2230");
    public static readonly Rgba Ink = Rgba.Hex("#1F2433");
    public static readonly Rgba Felt = Rgba.Hex("#1F7A52");
    public static readonly Rgba FeltDark = Rgba.Hex("#0F3F2C");
    public static readonly Rgba Plum = Rgba.Hex("#5B2A6E");
    public static readonly Rgba White = new(1, 1, 1);
    /// <summary>
    /// Black at 35% alpha: painted over an opaque pixel it keeps 65% of each channel, so 1 becomes
    /// 0.65.
    /// </summary>
    public static readonly Rgba Shadow = new(0, 0, 0, 0.35f);
}
