using Vexal;

namespace Vantor.Desktop.Tests;

/// <summary>Checks of screenshot pictures by area, so tests look where widgets must be rather than at whole images.</summary>
internal static class ScreenshotPixels
{
    /// <summary>Pixels in the area (top-left origin, texture rows top to bottom as in the screenshot) within 40 of the colour on every channel.</summary>
    public static int Count(Texture2D picture, int x0, int y0, int x1, int y1, (int R, int G, int B) colour)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = picture.GetPixel(x, y);
                if (Math.Abs(p.R - colour.R) <= 40 && Math.Abs(p.G - colour.G) <= 40 && Math.Abs(p.B - colour.B) <= 40)
                    n++;
            }
        }
        return n;
    }
}
