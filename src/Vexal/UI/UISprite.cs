/*
 * Draws one atlas sprite over the widget's local rectangle. OnDraw looks the sprite up by name on
 * each call and passes it, with the rectangle's edges, to the drawing method for the current type,
 * so changed fields take effect at the next draw. Those methods differ only in how they split the
 * rectangle into quads and pair each with a part of the texture. Positions run upward while
 * texture coordinates run downward from the sprite's top, so every vertical pairing is reversed.
 */
namespace Vexal.UI;

public enum UISpriteType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Corners kept at their size, edges and centre stretched (the sprite's borders).</summary>
    Sliced,

    /// <summary>The sprite repeated at its own size across the rectangle.</summary>
    Tiled,

    /// <summary>Only <see cref="UISprite.fillAmount"/> of the sprite, cut along <see cref="UISprite.fillDirection"/>.</summary>
    Filled,
}

public enum UIFillDirection
{
    Horizontal,
    Vertical,
}

/// <summary>A sprite of a <see cref="SpriteAtlas"/>, drawn simple, sliced, tiled or filled over the widget's rectangle.</summary>
public sealed class UISprite : UIWidget
{
    public SpriteAtlas? atlas;
    public string spriteName = "";
    public UISpriteType spriteType;
    public UIFillDirection fillDirection;
    public float fillAmount = 1f;
    /// <summary>Fills from the right (or the top) instead of the left (or the bottom).</summary>
    public bool invert;
    /// <summary>
    /// Read only when slicing; false leaves out the middle cell and keeps the frame around it.
    /// </summary>
    public bool fillCenter = true;

    public string SpriteName
    {
        get => spriteName;
        set => spriteName = value ?? "";
    }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The sprite drawn, or null when the atlas lacks it.</summary>
    public AtlasSprite? Sprite => atlas is { IsAlive: true } a ? a.GetSprite(spriteName) : null;

    public override void MakePixelPerfect()
    {
        // Without a live atlas or a matching sprite the widget keeps its size. Otherwise the casts
        // drop fractions and the setters raise each side to at least MinSize.
        if (Sprite is not { } sprite)
            return;
        Width = (int)sprite.Rect.Width;
        Height = (int)sprite.Rect.Height;
    }

    protected internal override void OnDraw(in UIDrawContext context)
    {
        if (atlas is not { IsAlive: true } a || a.GetSprite(spriteName) is not { } sprite || !a.Texture.IsAlive)
            return;
        var r = LocalRect;
        switch (spriteType)
        {
            case UISpriteType.Sliced:
                DrawSliced(context, a, sprite, r.X, r.Y, r.Z, r.W);
                break;
            case UISpriteType.Tiled:
                DrawTiled(context, a, sprite, r.X, r.Y, r.Z, r.W);
                break;
            case UISpriteType.Filled:
                DrawFilled(context, a, sprite, r.X, r.Y, r.Z, r.W);
                break;
            default:
                context.Draw(a.Texture, r.X, r.Y, r.Z, r.W, a.GetUvRect(sprite), context.Color);
                break;
        }
    }

    private void DrawSliced(in UIDrawContext context, SpriteAtlas a, AtlasSprite sprite, float x0, float y0, float x1, float y1)
    {
        var b = sprite.Border;
        var s = sprite.Rect;
        float tw = a.Texture.Width, th = a.Texture.Height;
        // Borders larger than the widget shrink in proportion.
        float kx = MathF.Min(1, (x1 - x0) / MathF.Max(1, b.Left + b.Right)), ky = MathF.Min(1, (y1 - y0) / MathF.Max(1, b.Top + b.Bottom));
        // With left and right borders of 20 on a widget 30 wide, kx is 30 / 40 = 0.75, so both
        // borders become 15 and the centre column has no width left.
        float[] xs = [x0, x0 + b.Left * kx, x1 - b.Right * kx, x1];
        float[] ys = [y1, y1 - b.Top * ky, y0 + b.Bottom * ky, y0]; // top to bottom
        // Texture cuts use the unscaled borders, so a shrunken corner still shows its whole
        // artwork, only smaller.
        float[] us = [s.X / tw, (s.X + b.Left) / tw, (s.XMax - b.Right) / tw, s.XMax / tw];
        float[] vs = [s.Y / th, (s.Y + b.Top) / th, (s.YMax - b.Bottom) / th, s.YMax / th];
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                if (row == 1 && column == 1 && !fillCenter)
                    continue;
                // Skips cells without area, which come from zero borders or from borders that use
                // up the whole side.
                if (xs[column + 1] - xs[column] <= 0 || ys[row] - ys[row + 1] <= 0)
                    continue;
                var uv = Rect.MinMax(us[column], vs[row], us[column + 1], vs[row + 1]);
                context.Draw(a.Texture, xs[column], ys[row + 1], xs[column + 1], ys[row], uv, context.Color);
            }
        }
    }

    private static void DrawTiled(in UIDrawContext context, SpriteAtlas a, AtlasSprite sprite, float x0, float y0, float x1, float y1)
    {
        var uv = a.GetUvRect(sprite);
        // The minimum of 1 keeps the divisions valid and makes both loops advance and end.
        float tileW = MathF.Max(1, sprite.Rect.Width), tileH = MathF.Max(1, sprite.Rect.Height);
        // Tiling starts at the top-left, so cut tiles fall on the right and bottom edges. Across
        // 250 units, tiles of 100 start at 0, 100 and 200; the last has fx = 0.5 and shows its
        // left half.
        for (float top = y1; top > y0; top -= tileH)
        {
            float bottom = MathF.Max(y0, top - tileH);
            float fy = (top - bottom) / tileH;
            for (float left = x0; left < x1; left += tileW)
            {
                float right = MathF.Min(x1, left + tileW);
                float fx = (right - left) / tileW;
                context.Draw(a.Texture, left, bottom, right, top, new Rect(uv.X, uv.Y, uv.Width * fx, uv.Height * fy), context.Color);
            }
        }
    }

    private void DrawFilled(in UIDrawContext context, SpriteAtlas a, AtlasSprite sprite, float x0, float y0, float x1, float y1)
    {
        var uv = a.GetUvRect(sprite);
        // Clamped again because the public field can be set without passing through the property.
        float f = Math.Clamp(fillAmount, 0f, 1f);
        if (f <= 0)
            return;
        if (fillDirection == UIFillDirection.Horizontal)
        {
            // From -50 to 50 with f = 0.25, cut is -25; inverted, the same 25 units are measured
            // back from the right, starting at 25.
            float cut = x0 + (x1 - x0) * f;
            if (invert)
                context.Draw(a.Texture, x1 - (cut - x0), y0, x1, y1, new Rect(uv.XMax - uv.Width * f, uv.Y, uv.Width * f, uv.Height), context.Color);
            else
                context.Draw(a.Texture, x0, y0, cut, y1, new Rect(uv.X, uv.Y, uv.Width * f, uv.Height), context.Color);
        }
        else
        {
            // Filling from the bottom takes the end of the texture range, since YMax is the
            // sprite's lower edge.
            float cut = y0 + (y1 - y0) * f;
            if (invert)
                context.Draw(a.Texture, x0, y1 - (cut - y0), x1, y1, new Rect(uv.X, uv.Y, uv.Width, uv.Height * f), context.Color);
            else
                context.Draw(a.Texture, x0, y0, x1, cut, new Rect(uv.X, uv.YMax - uv.Height * f, uv.Width, uv.Height * f), context.Color);
        }
    }
}
