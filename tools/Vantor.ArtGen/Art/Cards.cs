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

    public static AtlasBuilder AddTo(AtlasBuilder atlas)
    {
        foreach (var suit in Suits.Letters)
            for (int rank = 1; rank <= 13; rank++)
                atlas.Add(SpriteName(suit, rank), Face(suit, rank));
        return atlas.Add("card_back", Back());
    }

    public static Canvas Face(char suit, int rank)
    {
        var colour = Suits.Colour(suit);
        var unit = Suits.Unit(suit);
        var card = Blank();
        var rankText = RankText(rank);
        float cell = rankText.Length > 1 ? 1.7f : 2.2f;
        card.Fill(PixelFont.Text(rankText, 14, 16, cell), colour)
            .Fill(unit.Placed(14, 32, 6), colour)
            .Fill(PixelFont.Text(rankText, Width - 14, Height - 16, cell, upsideDown: true), colour)
            .Fill(unit.Placed(Width - 14, Height - 32, 6, upsideDown: true), colour);
        if (rank == 1)
            return card.Fill(unit.Placed(Cx, Cy, 24), colour);
        if (rank > 10)
        {
            var frame = Shapes.RoundedRect(Cx, Cy, 50, 92, 7);
            return card.Fill(frame, colour.Mix(Palette.Cream, 0.85f))
                .Fill(frame.Outline(2), colour)
                .Fill(PixelFont.Text(rankText, Cx, Cy - 10, 5), colour)
                .Fill(unit.Placed(Cx, Cy + 28, 8), colour)
                .Fill(unit.Placed(Cx, Cy - 36, 5), colour.WithAlpha(0.6f));
        }
        foreach (var (col, row) in Pips[rank - 2])
            card.Fill(unit.Placed(Cx + col * 17, Cy + row * 38, 8.5f, upsideDown: row > 0), colour);
        return card;
    }

    public static Canvas Back()
    {
        var outer = Shapes.RoundedRect(Cx, Cy, Width - 2, Height - 2, 10);
        var inner = Shapes.RoundedRect(Cx, Cy, Width - 16, Height - 16, 6);
        Paint lattice = (x, y) =>
        {
            // Diamonds 16 pixels apart: the distance to the nearest diagonal line.
            float u = MathF.Abs(((x + y) % 16 + 16) % 16 - 8), v = MathF.Abs(((x - y) % 16 + 16) % 16 - 8);
            float line = MathF.Min(u, v);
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

    private static Canvas Blank()
    {
        var outer = Shapes.RoundedRect(Cx, Cy, Width - 2, Height - 2, 10);
        return new Canvas(Width, Height)
            .Fill(outer, Paints.Vertical(Palette.White, Palette.Cream, 0, Height))
            .Fill(outer.Outline(1.2f), Palette.Ink.WithAlpha(0.35f));
    }
}
