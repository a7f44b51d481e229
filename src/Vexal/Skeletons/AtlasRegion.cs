using System.Numerics;

namespace Vexal.Skeletons;

/// <summary>
/// A picture packed in an atlas page: where it lies on the page (pixels, top-left origin), its size
/// there and, when blank borders were cut off, its original size and the offset of the kept part
/// from the original's bottom-left.
/// </summary>
public sealed record AtlasRegion(string Name, string PageName, int PageWidth, int PageHeight, int X, int Y, int Width, int Height, int OriginalWidth, int OriginalHeight, int OffsetX, int OffsetY)
{
    /// <summary>The page texture, once the atlas is given its pictures.</summary>
    public Texture2D? Texture { get; internal set; }

    /// <summary>The region's rectangle on its page as UVs (0..1, top-left origin).</summary>
    public Rect UvRect => new((float)X / PageWidth, (float)Y / PageHeight, (float)Width / PageWidth, (float)Height / PageHeight);

    /// <summary>A point given in UVs over the region mapped to UVs over the page.</summary>
    public Vector2 Uv(float u, float v) => new((X + u * Width) / PageWidth, (Y + v * Height) / PageHeight);
}
