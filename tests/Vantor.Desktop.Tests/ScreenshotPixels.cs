using Vexal;

namespace Vantor.Desktop.Tests;

/// <summary>Checks of screenshot pictures by area, so tests look where widgets must be rather than at whole images.</summary>
internal static class ScreenshotPixels
{
    /// <summary>When set, the pictures tests keep are also copied into this folder for a person to look at.</summary>
    private const string KeepScreenshotsVariable = "VANTOR_SCREENSHOT_DIR";

    /// <summary>
    /// The picture in the PNG or JPEG file, asserted to decode. With <paramref name="keepAs"/>, the file is first
    /// copied under that name into the folder that <see cref="KeepScreenshotsVariable"/> names, if set.
    /// </summary>
    public static Texture2D Load(string path, string? keepAs = null)
    {
        if (keepAs is not null && Environment.GetEnvironmentVariable(KeepScreenshotsVariable) is { Length: > 0 } keep)
            File.Copy(path, Path.Combine(keep, keepAs), overwrite: true);
        var picture = new Texture2D(1, 1);
        Assert.True(picture.LoadImage(File.ReadAllBytes(path)), $"{path} is not a picture");
        return picture;
    }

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

    /// <summary>Asserts that every area holds at least its count of pixels of its colour; the failure lists each area that does not.</summary>
    public static void AssertAreas(Texture2D picture, IEnumerable<(string What, int X0, int Y0, int X1, int Y1, (int, int, int) Colour, int AtLeast)> checks)
    {
        var missing = checks.Select(c => (c.What, c.AtLeast, Found: Count(picture, c.X0, c.Y0, c.X1, c.Y1, c.Colour)))
            .Where(c => c.Found < c.AtLeast).Select(c => $"{c.What}: {c.Found} of {c.AtLeast} pixels").ToArray();
        Assert.True(missing.Length == 0, string.Join("; ", missing));
    }
}
