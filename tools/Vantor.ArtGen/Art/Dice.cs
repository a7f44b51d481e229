/*
 * Draws the dice faces as separate canvases and adds them to a caller's atlas, which AddTo hands
 * back so that calls can be chained. AddTo asks Face for each value; Face paints shadow, body and
 * outline first, then the pips from the Pips table, since later fills cover earlier ones.
 */
using Vantor.ArtGen.Drawing;

namespace Vantor.ArtGen.Art;

/// <summary>Dice faces 96×96, "dice_1" to "dice_6".</summary>
public static class Dice
{
    public const int Size = 96;

    private const float C = Size / 2f, Step = 24;

    // Pip centres of each face on a grid of −1, 0, 1.
    private static readonly (int Col, int Row)[][] Pips =
    [
        [(0, 0)],
        [(-1, -1), (1, 1)],
        [(-1, -1), (0, 0), (1, 1)],
        [(-1, -1), (1, -1), (-1, 1), (1, 1)],
        [(-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1)],
        [(-1, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (1, 1)],
    ];

    public static AtlasBuilder AddTo(AtlasBuilder atlas)
    {
        for (int value = 1; value <= 6; value++)
            atlas.Add($"dice_{value}", Face(value));
        return atlas;
    }

    public static Canvas Face(int value)
    {
        var body = Shapes.RoundedRect(C, C, Size - 6, Size - 6, 18);
        var canvas = new Canvas(Size, Size)
            .Fill(body.Moved(0, 2), Palette.Shadow)
            .Fill(body, Paints.Radial(Palette.White, Palette.Cream.Darker(0.08f), C - 16, C - 18, Size * 0.8f))
            .Fill(body.Outline(1.5f), Palette.Ink.WithAlpha(0.3f));
        // The table starts at index 0, so a value outside 1 to 6 throws here. Value 2 reads entry
        // 1 and sets pips at (24, 24) and (72, 72).
        foreach (var (col, row) in Pips[value - 1])
        {
            float x = C + col * Step, y = C + row * Step;
            var (radius, colour) = value == 1 ? (12f, Palette.Red) : (8f, Palette.Ink);
            canvas.Fill(Shapes.Circle(x, y + 1, radius), Palette.White.WithAlpha(0.8f))
                .Fill(Shapes.Circle(x, y, radius), Paints.Vertical(colour.Darker(0.2f), colour.Lighter(0.15f), y - radius, y + radius));
        }
        return canvas;
    }
}
