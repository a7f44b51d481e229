namespace Vexal;

/// <summary>Edges of a sprite kept unscaled when it is stretched (9-slicing), in pixels.</summary>
public readonly record struct SpriteBorder(float Left, float Top, float Right, float Bottom)
{
    public bool IsZero => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}

/// <summary>A named area of an atlas texture, in pixels with the top-left origin of <see cref="Texture2D"/>.</summary>
public sealed record AtlasSprite(string Name, Rect Rect, SpriteBorder Border = default);
