/*
 * Draws text through the window's canvas and checks it by counting bright pixels in the rectangles
 * that the canvas's own measurements predict. Each test subscribes a handler to the window's
 * Drawing event, runs frames so that it is called, then reads the screen back as RGBA bytes.
 * Counts are compared with ranges or with one another, not with a stored picture, so exact glyph
 * shapes may differ between machines.
 */
using System.Numerics;

namespace Vexal.Raylib.Tests;

public class TextDrawingTests : WindowTest
{
    private const string Latin = "Hi", Arabic = "\uFEE1\uFEFC\uFEB3", Chinese = "中文"; // "salam" shaped, in visual order
    private const float Size = 32;
    private static readonly Vector2 At = new(20, 40);

    [WindowFact]
    public void Latin_Arabic_forms_and_Chinese_draw_in_one_call_where_measured()
    {
        var text = $"{Latin} {Arabic} {Chinese}";
        // The handler captures this variable, so assigning it later adds the second text to the
        // following frames without a new subscription.
        string? more = null;
        Window.Drawing += c =>
        {
            c.DrawText(text, At, Size, Color.White);
            if (more is not null)
                c.DrawText(more, new Vector2(0, 200), 40, Color.White);
        };
        RunFrames(2);
        var canvas = Window.Canvas;
        var box = canvas.MeasureText(text, Size);
        var pixels = Window.ReadScreenPixels(0, 0, ScreenWidth, ScreenHeight);
        SaveForReview("mixed-text.png");

        // The left edge of a run is the drawing origin plus the measured width of all the text
        // before it, which ties the measured advances to the drawn positions.
        float Start(string prefix) => At.X + canvas.MeasureText(prefix, Size).X;
        var latin = LitPixels(pixels, Start(""), Start(Latin), At.Y, At.Y + box.Y);
        var arabic = LitPixels(pixels, Start(Latin + " "), Start($"{Latin} {Arabic}"), At.Y, At.Y + box.Y);
        var chinese = LitPixels(pixels, Start($"{Latin} {Arabic} "), Start(text), At.Y, At.Y + box.Y);
        Assert.InRange(latin, 60, 1000);
        Assert.InRange(arabic, 60, 1000);
        Assert.InRange(chinese, 150, 2000);
        var all = LitPixels(pixels, 0, ScreenWidth, 0, ScreenHeight);
        // Equal counts mean that no lit pixel lies outside the measured box, give or take 2 pixels
        // sideways and 4 up and down.
        Assert.Equal(all, LitPixels(pixels, At.X - 2, At.X + box.X + 2, At.Y - 4, At.Y + box.Y + 4));

        // A text with many new glyphs grows the atlas; what was drawn before still draws.
        more = string.Concat(Enumerable.Range(0x4E00, 150).Select(cp => (char)cp).Chunk(30).Select(line => new string(line) + "\n"));
        RunFrames(2);
        pixels = Window.ReadScreenPixels(0, 0, ScreenWidth, ScreenHeight);
        SaveForReview("grown-atlas.png");
        Assert.Equal(latin, LitPixels(pixels, Start(""), Start(Latin), At.Y, At.Y + box.Y));
        Assert.Equal(chinese, LitPixels(pixels, Start($"{Latin} {Arabic} "), Start(text), At.Y, At.Y + box.Y));
        Assert.InRange(LitPixels(pixels, 0, ScreenWidth, 200, ScreenHeight), 5000, 200000);
    }

    [WindowFact]
    public void Lines_stack_by_the_LineHeight_and_measure_as_drawn()
    {
        Window.Drawing += c => c.DrawText("Ag\nAg", At, Size, Color.White);
        RunFrames(2);
        var canvas = Window.Canvas;
        var metrics = canvas.GetLineMetrics(Size);
        var size = canvas.MeasureText("Ag\nAg", Size);
        Assert.Equal(canvas.MeasureText("Ag", Size).X, size.X);
        // Two lines measure one line advance plus the ascent and descent of a single line,
        // compared to 3 decimals.
        Assert.Equal(metrics.LineHeight + metrics.Ascent + metrics.Descent, size.Y, 3);
        var pixels = Window.ReadScreenPixels(0, 0, ScreenWidth, ScreenHeight);
        float line2 = At.Y + metrics.LineHeight;
        int first = LitPixels(pixels, At.X, At.X + size.X, At.Y, line2);
        int second = LitPixels(pixels, At.X, At.X + size.X, line2, At.Y + size.Y);
        Assert.True(first > 50);
        // The tolerance of 5 allows for a fractional line2: at 77.5 the first count ends with row
        // 77 and the second starts with it, so that row is in both.
        Assert.InRange(second, first - 5, first + 5);
    }

    /// <summary>
    /// Counts pixels whose red byte is above 128, which is enough for white text on black. The
    /// start is cut down and the end rounded up to whole pixels, then both are clamped to the
    /// screen, so bounds beyond the edge are allowed.
    /// </summary>
    private static int LitPixels(byte[] rgba, float x0, float x1, float y0, float y1)
    {
        int count = 0;
        for (int y = Math.Max(0, (int)y0); y < Math.Min(ScreenHeight, (int)MathF.Ceiling(y1)); y++)
        {
            for (int x = Math.Max(0, (int)x0); x < Math.Min(ScreenWidth, (int)MathF.Ceiling(x1)); x++)
            {
                if (rgba[(y * ScreenWidth + x) * 4] > 128)
                    count++;
            }
        }
        return count;
    }

    /// <summary>Keeps a screenshot for a person to look at when VEXAL_TEST_SCREENSHOTS names a folder.</summary>
    private void SaveForReview(string name)
    {
        if (Environment.GetEnvironmentVariable("VEXAL_TEST_SCREENSHOTS") is { Length: > 0 } folder)
            Window.TakeScreenshot(Path.Combine(folder, name));
    }
}
