/*
 * Paints the large opaque pictures and the two game tiles, each as a new canvas built up in layers
 * from back to front. Backgrounds cover the whole canvas first, add their lights or lines, and end
 * with Vignette, which darkens what is already there. Tiles begin with Tile, receive their cards
 * or dice, and end with Frame. Tile, Frame and the card clipping take their outline from TileBody,
 * so a change of the tile's shape belongs there.
 */
using Vantor.ArtGen.Drawing;

namespace Vantor.ArtGen.Art;

/// <summary>Full-screen backgrounds (1280×720, opaque) and the hall's game tiles (240×300).</summary>
public static class Scenery
{
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 720;
    public const int TileWidth = 240;
    public const int TileHeight = 300;

    // Soft light spots of the hall background: x, y, radius, strength.
    private static readonly (float X, float Y, float R, float A)[] Glows =
    [
        (180, 120, 140, 0.18f), (1080, 90, 180, 0.14f), (980, 560, 120, 0.12f), (320, 600, 160, 0.10f), (640, 300, 420, 0.16f),
    ];

    public static Canvas HallBackground()
    {
        var canvas = new Canvas(ScreenWidth, ScreenHeight).Cover((x, y) =>
        {
            // Runs from 0 in the upper left corner to 1 in the lower right; the divisor is the
            // largest value the sum can reach, 720 + 448 = 1168. The centre gives (224 + 360) /
            // 1168 = 0.5.
            float t = Math.Clamp((x * 0.35f + y) / (ScreenHeight + ScreenWidth * 0.35f), 0, 1);
            // Both halves give plain Night at 0.55, so no seam shows where they meet.
            var base1 = t < 0.55f ? Palette.Indigo.Mix(Palette.Night, t / 0.55f) : Palette.Night.Mix(Palette.Teal.Darker(0.45f), (t - 0.55f) / 0.45f);
            // A faint lattice of diamonds, 48 pixels apart.
            float u = MathF.Abs((x + y) % 48 - 24), v = MathF.Abs(((x - y) % 48 + 48) % 48 - 24);
            // u and v measure the distance to the nearest line of each diagonal direction. The
            // line is full up to 0.2 pixels away and gone at 1.2, which softens its edge. For v
            // the remainder is wrapped twice because x − y can be negative: −10 becomes 38, not
            // −10.
            float line = Math.Clamp(1.2f - MathF.Min(u, v), 0, 1);
            return base1.Mix(Palette.TealLight, line * 0.10f);
        });
        // Circle and gradient have the same radius, so the light has faded to nothing where the
        // shape ends and no rim is visible.
        foreach (var (x, y, r, a) in Glows)
            canvas.Fill(Shapes.Circle(x, y, r * 1.6f), Paints.Radial(Palette.TealLight.WithAlpha(a), Palette.TealLight.WithAlpha(0), x, y, r * 1.6f));
        return Vignette(canvas);
    }

    /// <summary>A felt table: a lit centre, a darker rim and a gold line around the playing area.</summary>
    public static Canvas Table(Rgba felt, Rgba rim)
    {
        float cx = ScreenWidth / 2f, cy = ScreenHeight / 2f;
        var canvas = new Canvas(ScreenWidth, ScreenHeight).Cover(Paints.Radial(felt.Lighter(0.12f), rim, cx, cy - 40, 760));
        var table = Shapes.Ellipse(cx, cy + 10, 560, 270);
        canvas.Fill(table.Outline(4), Palette.Gold.WithAlpha(0.55f))
            .Fill(table.Grow(-14).Outline(1.5f), Palette.Gold.WithAlpha(0.3f));
        return Vignette(canvas);
    }

    public static Canvas CardsTile()
    {
        var tile = Tile(Palette.Red, Palette.Plum);
        float cx = TileWidth / 2f, cy = 118;
        (float Angle, char Suit, float Dx)[] fan = [(-16, 's', -40), (0, 'h', 0), (16, 'd', 40)];
        // The cards are painted from left to right, each overlapping the one before. The outer two
        // sit 10 pixels lower and tilt about a point 120 pixels below their centres, which spreads
        // the tops into a fan. The suit turns about the same point, so it stays fixed to its card.
        foreach (var (angle, suit, dx) in fan)
        {
            float x = cx + dx, y = cy + MathF.Abs(dx) * 0.25f;
            var card = Shapes.RoundedRect(x, y, 76, 108, 9).Rotated(angle, x, y + 120).Within(TileBody().Grow(-6));
            tile.Fill(card.Moved(3, 4), Palette.Shadow)
                .Fill(card, Paints.Vertical(Palette.White, Palette.Cream, y - 60, y + 60))
                .Fill(card.Outline(1.5f), Palette.Ink.WithAlpha(0.35f))
                .Fill(Suits.Unit(suit).Placed(x, y, 18).Rotated(angle, x, y + 120), Suits.Colour(suit));
        }
        return Frame(tile);
    }

    public static Canvas DiceTile()
    {
        var tile = Tile(Palette.Teal, Palette.Indigo);
        (float X, float Y, float Angle, int Value)[] dice = [(86, 110, -14, 5), (158, 140, 12, 3)];
        // The pips are set out on the upright die and then turned about its centre, not their own,
        // so they follow the tilted body.
        foreach (var (x, y, angle, value) in dice)
        {
            var body = Shapes.RoundedRect(x, y, 78, 78, 15).Rotated(angle, x, y);
            tile.Fill(body.Moved(4, 5), Palette.Shadow)
                .Fill(body, Paints.Vertical(Palette.White, Palette.Cream.Darker(0.06f), y - 40, y + 40))
                .Fill(body.Outline(1.5f), Palette.Ink.WithAlpha(0.3f));
            foreach (var (px, py) in DicePips(value))
                tile.Fill(Shapes.Circle(x + px * 20, y + py * 20, value == 1 ? 10 : 7).Rotated(angle, x, y), Palette.Ink);
        }
        return Frame(tile);
    }

    /// <summary>
    /// Not an iterator, so an unsupported value throws at the call itself.
    /// </summary>
    private static IEnumerable<(int, int)> DicePips(int value) => value switch
    {
        3 => [(-1, -1), (0, 0), (1, 1)],
        5 => [(-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1)],
        _ => throw new ArgumentOutOfRangeException(nameof(value), "The tile shows only a three and a five."),
    };

    /// <summary>The tile's body: a rounded card with a diagonal gradient and a darker band at the bottom for its label and progress bar.</summary>
    private static Canvas Tile(Rgba top, Rgba bottom)
    {
        var body = TileBody();
        var canvas = new Canvas(TileWidth, TileHeight)
            .Fill(body, (x, y) => top.Mix(bottom, Math.Clamp((x * 0.4f + y) / (TileHeight + TileWidth * 0.4f), 0, 1)))
            .Fill(body, Paints.Radial(Palette.White.WithAlpha(0.22f), Palette.White.WithAlpha(0), TileWidth / 2f, 110, 150));
        // The band starts at y 230 and would reach 310; clipping it to the body keeps the rounded
        // lower corners.
        return canvas.Fill(body.Within(Shapes.RoundedRect(TileWidth / 2f, 270, TileWidth, 80, 0)), Palette.Night.WithAlpha(0.55f));
    }

    /// <summary>
    /// Leaves a margin of two pixels on each side of the canvas.
    /// </summary>
    private static Shape TileBody() => Shapes.RoundedRect(TileWidth / 2f, TileHeight / 2f, TileWidth - 4, TileHeight - 4, 24);

    /// <summary>
    /// Must come last, so that the gold line lies over everything painted on the tile.
    /// </summary>
    private static Canvas Frame(Canvas tile) =>
        tile.Fill(TileBody().Outline(3), Paints.Vertical(Palette.Gold, Palette.GoldDark, 0, TileHeight));

    private static Canvas Vignette(Canvas canvas) =>
        canvas.Cover((x, y) =>
        {
            // Both run from −1 to 1 across the screen, so the dark rim follows the screen's
            // proportions as an ellipse.
            float dx = (x / ScreenWidth - 0.5f) * 2, dy = (y / ScreenHeight - 0.5f) * 2;
            // Nothing is darkened within 0.7 of the centre. A corner lies at 1.41, which gives
            // 0.71 and an alpha of about 0.32; the middle of an edge gives 0.3 and 0.135.
            float d = Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) - 0.7f, 0, 1);
            return new Rgba(0, 0, 0, d * 0.45f);
        });
}
