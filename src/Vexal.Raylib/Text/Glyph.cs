namespace Vexal.Raylib.Text;

/// <summary>
/// A glyph in an atlas: its pixels' place in the atlas (empty for blank glyphs), the offset of its
/// top-left corner from the pen position on the baseline, and how far the pen moves after it.
/// </summary>
internal readonly record struct Glyph(int AtlasX, int AtlasY, int Width, int Height, float OffsetX, float OffsetY, float Advance)
{
    public bool HasPixels => Width > 0 && Height > 0;
}
