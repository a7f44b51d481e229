using Vexal;

namespace Vantor.ArtGen.Drawing;

/// <summary>
/// Packs named pictures into one atlas texture, row by row in the order they were added, with a gap
/// between them so that filtering never bleeds one sprite into the next.
/// </summary>
public sealed class AtlasBuilder(int width)
{
    private const int Gap = 2;

    private readonly List<(string Name, Canvas Picture, SpriteBorder Border)> _entries = [];

    /// <param name="border">The 9-slice border (left, top, right, bottom) kept unscaled when the sprite is stretched.</param>
    public AtlasBuilder Add(string name, Canvas picture, SpriteBorder border = default)
    {
        if (picture.Width + 2 * Gap > width)
            throw new ArgumentException($"The sprite \"{name}\" is {picture.Width} pixels wide and does not fit an atlas {width} pixels wide.", nameof(picture));
        _entries.Add((name, picture, border));
        return this;
    }

    /// <summary>The atlas texture and its JSON description, whose "texture" is <paramref name="textureAssetName"/>.</summary>
    public (Canvas Texture, string AtlasJson) Build(string textureAssetName)
    {
        var (texture, sprites) = Pack();
        return (texture, SpriteAtlas.ToJson(textureAssetName, sprites));
    }

    /// <summary>Places the pictures in rows on one texture (its height the next power of two) and tells where each went.</summary>
    public (Canvas Texture, IReadOnlyList<AtlasSprite> Sprites) Pack()
    {
        var placed = new List<(Canvas Picture, AtlasSprite Sprite)>();
        int x = Gap, y = Gap, rowHeight = 0;
        foreach (var (name, picture, border) in _entries)
        {
            if (x + picture.Width + Gap > width)
            {
                x = Gap;
                y += rowHeight + Gap;
                rowHeight = 0;
            }
            placed.Add((picture, new AtlasSprite(name, new Rect(x, y, picture.Width, picture.Height), border)));
            x += picture.Width + Gap;
            rowHeight = Math.Max(rowHeight, picture.Height);
        }
        var texture = new Canvas(width, NextPowerOfTwo(y + rowHeight + Gap));
        foreach (var (picture, sprite) in placed)
            texture.Draw(picture, (int)sprite.Rect.X, (int)sprite.Rect.Y);
        return (texture, placed.Select(p => p.Sprite).ToArray());
    }

    private static int NextPowerOfTwo(int n)
    {
        int p = 1;
        while (p < n)
            p *= 2;
        return p;
    }
}
