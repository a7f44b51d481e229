using System.Numerics;

namespace Vexal;

/// <summary>How <see cref="Gui.Label(Rect, string, GuiStyle)"/> draws: size, colour, alignment and font.</summary>
public sealed record GuiStyle
{
    public int FontSize { get; init; } = 14;
    public Color TextColor { get; init; } = Color.White;
    public TextAnchor Alignment { get; init; } = TextAnchor.UpperLeft;
    public Font? Font { get; init; }
}

/// <summary>
/// Immediate-mode drawing for <see cref="GuiBehaviour.OnGUI"/>: rectangles are screen pixels with the
/// origin at the top-left. Drawing outside the GUI pass throws.
/// </summary>
public static class Gui
{
    private static IDrawSurface? s_surface;

    /// <summary>Tints everything the GUI draws.</summary>
    public static Color Color { get; set; } = Color.White;

    internal static void Begin(IDrawSurface surface)
    {
        s_surface = surface;
        Color = Color.White;
    }

    internal static void End() => s_surface = null;

    private static IDrawSurface Surface =>
        s_surface ?? throw new InvalidOperationException("Gui draws only inside a GuiBehaviour's OnGUI step, during the render pass.");

    /// <summary>Draws <paramref name="text"/> in <paramref name="position"/>, clipped to it.</summary>
    public static void Label(Rect position, string text, GuiStyle? style = null)
    {
        style ??= new GuiStyle();
        var surface = Surface;
        var size = surface.MeasureText(text ?? "", style.FontSize, style.Font);
        var at = TextPlacement.Align(position, size, style.Alignment);
        surface.PushClip(position);
        try
        {
            surface.DrawText(text ?? "", at, style.FontSize, style.TextColor * Color, style.Font);
        }
        finally
        {
            surface.PopClip();
        }
    }

    public static void DrawTexture(Rect position, Texture2D texture) => Surface.DrawTexture(texture, Quad.From(position), new Rect(0, 0, 1, 1), Color);

    public static void Box(Rect position, Color color) => Surface.DrawRect(position, color * Color);
}

internal static class TextPlacement
{
    /// <summary>The top-left corner of a block of <paramref name="size"/> placed in <paramref name="area"/> by <paramref name="anchor"/>.</summary>
    public static Vector2 Align(Rect area, Vector2 size, TextAnchor anchor)
    {
        int column = (int)anchor % 3, row = (int)anchor / 3;
        float x = column switch { 0 => area.X, 1 => area.X + (area.Width - size.X) / 2, _ => area.XMax - size.X };
        float y = row switch { 0 => area.Y, 1 => area.Y + (area.Height - size.Y) / 2, _ => area.YMax - size.Y };
        return new Vector2(x, y);
    }
}
