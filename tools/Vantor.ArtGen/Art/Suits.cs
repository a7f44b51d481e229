using Vantor.ArtGen.Drawing;

namespace Vantor.ArtGen.Art;

/// <summary>The four card suits as unit shapes (about −1 to 1 on both axes, y down), and their colours.</summary>
public static class Suits
{
    /// <summary>Suit letters as sprite names use them: spades, hearts, diamonds, clubs.</summary>
    public static readonly char[] Letters = ['s', 'h', 'd', 'c'];

    public static Shape Unit(char suit) => suit switch
    {
        'h' => Shapes.Union(
            Shapes.Circle(-0.48f, -0.32f, 0.52f),
            Shapes.Circle(0.48f, -0.32f, 0.52f),
            Shapes.Polygon(-0.97f, -0.12f, 0.97f, -0.12f, 0, 0.95f)),
        'd' => Shapes.Polygon(0, -1, 0.74f, 0, 0, 1, -0.74f, 0),
        's' => Shapes.Union(
            Shapes.Circle(-0.47f, 0.18f, 0.47f),
            Shapes.Circle(0.47f, 0.18f, 0.47f),
            Shapes.Polygon(-0.92f, 0.06f, 0.92f, 0.06f, 0, -1),
            Shapes.Polygon(0, 0.2f, 0.34f, 1, -0.34f, 1)),
        'c' => Shapes.Union(
            Shapes.Circle(0, -0.48f, 0.4f),
            Shapes.Circle(-0.47f, 0.14f, 0.4f),
            Shapes.Circle(0.47f, 0.14f, 0.4f),
            Shapes.Circle(0, 0, 0.26f),
            Shapes.Polygon(0, -0.05f, 0.32f, 1, -0.32f, 1)),
        _ => throw new ArgumentException($"'{suit}' is no suit; suits are s, h, d and c.", nameof(suit)),
    };

    public static Rgba Colour(char suit) => suit is 'h' or 'd' ? Palette.Red : Palette.Ink;
}
