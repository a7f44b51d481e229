/*
 * Draws a deck of playing cards as vector shapes and adds the pictures to a sprite atlas. AddTo
 * goes through suits and ranks, and Face starts each card from Blank, puts the index in two
 * corners, then branches: one large pip for the ace, CourtFace for jack to king, and the Pips grid
 * for the rest. Back is drawn separately. Coordinates are pixels with y growing downwards, and
 * later fills cover earlier ones, so the order of the Fill calls matters.
 */
using Vantor.ArtGen.Drawing;

namespace Vantor.ArtGen.Art;

/// <summary>Playing cards 100×140: the 52 faces ("card_" + suit letter + rank 1 to 13, e.g. "card_h12") and the back ("card_back").</summary>
public static class Cards
{
    public const int Width = 100;
    public const int Height = 140;

    private const float Cx = Width / 2f, Cy = Height / 2f;

    // Pip centres of the ranks 2 to 10 on a grid of columns −1, 0, 1 and rows −1 (top) to 1 (bottom).
    private static readonly (float Col, float Row)[][] Pips =
    [
        [(0, -1), (0, 1)],
        [(0, -1), (0, 0), (0, 1)],
        [(-1, -1), (1, -1), (-1, 1), (1, 1)],
        [(-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1)],
        [(-1, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (1, 1)],
        [(-1, -1), (1, -1), (0, -0.5f), (-1, 0), (1, 0), (-1, 1), (1, 1)],
        [(-1, -1), (1, -1), (0, -0.5f), (-1, 0), (1, 0), (0, 0.5f), (-1, 1), (1, 1)],
        [(-1, -1), (1, -1), (-1, -1 / 3f), (1, -1 / 3f), (0, 0), (-1, 1 / 3f), (1, 1 / 3f), (-1, 1), (1, 1)],
        [(-1, -1), (1, -1), (0, -2 / 3f), (-1, -1 / 3f), (1, -1 / 3f), (-1, 1 / 3f), (1, 1 / 3f), (0, 2 / 3f), (-1, 1), (1, 1)],
    ];

    public static string SpriteName(char suit, int rank) => $"card_{suit}{rank}";

    public static string RankText(int rank) => rank switch
    {
        1 => "A",
        11 => "J",
        12 => "Q",
        13 => "K",
        _ => rank.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Returns the builder for chaining. The loop ignores what Add returns, so it relies on Add
    /// changing the builder in place.
    /// </summary>
    public static AtlasBuilder AddTo(AtlasBuilder atlas)
    {
        foreach (var suit in Suits.Letters)
            for (int rank = 1; rank <= 13; rank++)
                atlas.Add(SpriteName(suit, rank), Face(suit, rank));
        return atlas.Add("card_back", Back());
    }

    /// <summary>
    /// Expects a rank from 1 to 13. The ace and court cards return early, which keeps rank - 2
    /// within the nine rows of Pips.
    /// </summary>
    public static Canvas Face(char suit, int rank)
    {
        var colour = Suits.Colour(suit);
        var unit = Suits.Unit(suit);
        var card = Blank();
        var rankText = RankText(rank);
        // Only "10" has two characters; it is set slightly smaller than the others.
        float size = rankText.Length > 1 ? 15 : 16;
        // The second index is the first turned by 180° about the centre: (14, 15) becomes (86,
        // 125), and the small suit sign at (14, 33) becomes (86, 107).
        card.Fill(StrokeFont.Text(rankText, 14, 15, size, 3.1f), colour)
            .Fill(unit.Placed(14, 33, 6), colour)
            .Fill(StrokeFont.Text(rankText, Width - 14, Height - 15, size, 3.1f, upsideDown: true), colour)
            .Fill(unit.Placed(Width - 14, Height - 33, 6, upsideDown: true), colour);
        if (rank == 1)
            return card.Fill(unit.Placed(Cx, Cy, 24), colour);
        if (rank > 10)
            return CourtFace(card, rank, colour, unit);
        // Grid units become pixels around the centre (50, 70): columns lie at x 33, 50 and 67,
        // rows between y 32 and 108. The middle pip of a seven, (0, -0.5), lands at (50, 51). Pips
        // below the middle are upside down; those on the middle row stay upright.
        foreach (var (col, row) in Pips[rank - 2])
            card.Fill(unit.Placed(Cx + col * 17, Cy + row * 38, 8.5f, upsideDown: row > 0), colour);
        return card;
    }

    /// <summary>A court card: a framed panel with a crowned (king, queen) or capped (jack) figure head, the large index and the suit.</summary>
    private static Canvas CourtFace(Canvas card, int rank, Rgba colour, Shape unit)
    {
        var frame = Shapes.RoundedRect(Cx, Cy, 56, 96, 7);
        var inner = frame.Grow(-4);
        card.Fill(frame, Paints.Vertical(colour.Mix(Palette.Cream, 0.9f), colour.Mix(Palette.Cream, 0.75f), Cy - 48, Cy + 48))
            .Fill(frame.Outline(2), colour)
            .Fill(inner.Outline(0.8f), Palette.Gold);
        // Gives 52; face, shoulders and hat are all placed relative to it, so the figure moves as
        // one.
        float headY = Cy - 18;
        var head = Shapes.Circle(Cx, headY, 10);
        // The rectangle's lower edge at y 86 cuts the ellipse off, giving the bust a flat base.
        var shoulders = Shapes.Ellipse(Cx, headY + 30, 20, 14).Within(Shapes.RoundedRect(Cx, headY + 24, 44, 20, 2));
        card.Fill(shoulders, colour)
            .Fill(shoulders.Outline(1), Palette.Ink.WithAlpha(0.4f))
            .Fill(head, Palette.Cream.Mix(Palette.Gold, 0.15f))
            .Fill(head.Outline(1.2f), Palette.Ink.WithAlpha(0.55f))
            .Fill(Shapes.Circle(Cx - 3.5f, headY - 1, 1.2f), Palette.Ink)
            .Fill(Shapes.Circle(Cx + 3.5f, headY - 1, 1.2f), Palette.Ink)
            .Fill(Shapes.Segment(Cx - 3, headY + 4.5f, Cx + 3, headY + 4.5f, 1.2f), Palette.Ink.WithAlpha(0.7f));
        // Polygon points are x, y pairs. The king's crown peaks 24 pixels above the head's centre,
        // the queen's 20; the jack gets a flat cap with a slanted stroke. The crowns' base at
        // headY - 8 overlaps the head, whose top is at headY - 10, so the hat must be drawn after
        // it.
        var hat = rank switch
        {
            13 => Shapes.Polygon(Cx - 11, headY - 8, Cx - 12, headY - 22, Cx - 6, headY - 14, Cx, headY - 24, Cx + 6, headY - 14, Cx + 12, headY - 22, Cx + 11, headY - 8),
            12 => Shapes.Polygon(Cx - 10, headY - 8, Cx - 8, headY - 18, Cx - 3, headY - 13, Cx, headY - 20, Cx + 3, headY - 13, Cx + 8, headY - 18, Cx + 10, headY - 8),
            _ => Shapes.Union(Shapes.Ellipse(Cx, headY - 10, 12, 5), Shapes.Segment(Cx + 6, headY - 13, Cx + 16, headY - 24, 2.2f)),
        };
        card.Fill(hat, Palette.Gold).Fill(hat.Outline(0.9f), Palette.GoldDark);
        return card.Fill(StrokeFont.Text(RankText(rank), Cx, Cy + 33, 20, 3.6f), colour)
            .Fill(unit.Placed(Cx - 19, Cy - 38, 5), colour)
            .Fill(unit.Placed(Cx + 19, Cy + 38, 5, upsideDown: true), colour);
    }

    public static Canvas Back()
    {
        // Leaves a 1-pixel margin on each side, and the same shape as in Blank gives front and
        // back one silhouette. The inner panel starts 8 pixels from the edge, where its gradient
        // begins too.
        var outer = Shapes.RoundedRect(Cx, Cy, Width - 2, Height - 2, 10);
        var inner = Shapes.RoundedRect(Cx, Cy, Width - 16, Height - 16, 6);
        Paint lattice = (x, y) =>
        {
            // Diamonds 16 pixels apart: the distance to the nearest diagonal line.
            float u = MathF.Abs(((x + y) % 16 + 16) % 16 - 8), v = MathF.Abs(((x - y) % 16 + 16) % 16 - 8);
            // Taking the smaller distance merges both diagonal directions into one lattice. For x
            // + y = 24, u is 0, on a line; for 16 it is 8, midway between two lines.
            float line = MathF.Min(u, v);
            // Fades the line's edge: opacity is 0.45 at distance 0 and up to 0.5, 0.225 at 1, and
            // nothing from 1.5 on.
            return Palette.Gold.WithAlpha(Math.Clamp(1.5f - line, 0, 1) * 0.45f);
        };
        return new Canvas(Width, Height)
            .Fill(outer, Palette.Cream)
            .Fill(inner, Paints.Vertical(Palette.Indigo.Lighter(0.1f), Palette.Night, 8, Height - 8))
            .Fill(inner, lattice)
            .Fill(inner.Outline(2), Palette.Gold)
            .Fill(Shapes.Circle(Cx, Cy, 20), Palette.Indigo)
            .Fill(Shapes.Circle(Cx, Cy, 20).Outline(2.5f), Palette.Gold)
            .Fill(Shapes.Star(Cx, Cy + 1, 13, 5.5f, 5), Palette.Gold)
            .Fill(outer.Outline(1.2f), Palette.Ink.WithAlpha(0.35f));
    }

    /// <summary>
    /// The empty front that Face draws on: a new canvas each time, so cards share no pixels.
    /// </summary>
    private static Canvas Blank()
    {
        var outer = Shapes.RoundedRect(Cx, Cy, Width - 2, Height - 2, 10);
        return new Canvas(Width, Height)
            .Fill(outer, Paints.Vertical(Palette.White, Palette.Cream, 0, Height))
            .Fill(outer.Outline(1.2f), Palette.Ink.WithAlpha(0.35f));
    }
}
