using StbImageWriteSharp;

namespace Vantor.Desktop.Tests.UpdateEndToEnd;

/// <summary>A picture of a window: RGB pixels, rows top to bottom.</summary>
internal sealed record WindowPicture(int Width, int Height, byte[] Rgb)
{
    public (int R, int G, int B) At(int x, int y)
    {
        int o = (y * Width + x) * 3;
        return (Rgb[o], Rgb[o + 1], Rgb[o + 2]);
    }

    /// <summary>Pixels in the area within 40 of the colour on every channel.</summary>
    public int Count(int x0, int y0, int x1, int y1, (int R, int G, int B) colour)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = At(x, y);
                if (Math.Abs(p.R - colour.R) <= 40 && Math.Abs(p.G - colour.G) <= 40 && Math.Abs(p.B - colour.B) <= 40)
                    n++;
            }
        }
        return n;
    }

    public void SavePng(string path)
    {
        using var file = File.Create(path);
        new ImageWriter().WritePng(Rgb, Width, Height, ColorComponents.RedGreenBlue, file);
    }
}
