/*
 * Keeps a grid of straight-alpha colours that is built up in layers. Cover, Fill and Draw visit
 * pixels and pass one colour at a time to Blend, which lays it over what is stored, so the order
 * of calls decides what ends on top. These three return the same canvas, so calls chain. ToPng
 * only reads the pixels, and drawing can go on after it.
 */
using StbImageWriteSharp;

namespace Vantor.ArtGen.Drawing;

/// <summary>An RGBA picture in memory, top row first, drawn with shapes and paints and written as PNG.</summary>
public sealed class Canvas
{
    private readonly Rgba[] _pixels;

    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A canvas needs a positive size, not {width}x{height}.");
        Width = width;
        Height = height;
        // New array elements are zeroed and skip Rgba's default alpha of 1, so a canvas starts
        // transparent.
        _pixels = new Rgba[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public Rgba this[int x, int y] => _pixels[y * Width + x];

    /// <summary>Paints every pixel (pixel centres at +0.5) over what is there.</summary>
    public Canvas Cover(Paint paint)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Blend(x, y, paint(x + 0.5f, y + 0.5f), 1);
        return this;
    }

    /// <summary>Paints the inside of <paramref name="shape"/>, its edge smoothed over one pixel.</summary>
    public Canvas Fill(Shape shape, Paint paint)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                // Distance at the pixel's centre becomes coverage: -0.5 or deeper gives 1, the
                // edge itself 0.5, and 0.2 outside gives 0.3.
                float coverage = Math.Clamp(0.5f - shape(x + 0.5f, y + 0.5f), 0, 1);
                if (coverage > 0)
                    Blend(x, y, paint(x + 0.5f, y + 0.5f), coverage);
            }
        return this;
    }

    public Canvas Fill(Shape shape, Rgba colour) => Fill(shape, Paints.Solid(colour));

    /// <summary>Draws <paramref name="source"/> with its top-left corner at (left, top).</summary>
    public Canvas Draw(Canvas source, int left, int top)
    {
        for (int y = 0; y < source.Height; y++)
            for (int x = 0; x < source.Width; x++)
            {
                int tx = left + x, ty = top + y;
                // Clips the source to this canvas, so left and top may be negative.
                if (tx >= 0 && ty >= 0 && tx < Width && ty < Height)
                    Blend(tx, ty, source[x, y], 1);
            }
        return this;
    }

    public byte[] ToPng()
    {
        var bytes = new byte[_pixels.Length * 4];
        for (int i = 0; i < _pixels.Length; i++)
        {
            var p = _pixels[i];
            bytes[4 * i] = ToByte(p.R);
            bytes[4 * i + 1] = ToByte(p.G);
            bytes[4 * i + 2] = ToByte(p.B);
            bytes[4 * i + 3] = ToByte(p.A);
        }
        using var output = new MemoryStream();
        new ImageWriter().WritePng(bytes, Width, Height, ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    /// <summary>
    /// Source-over for straight alpha: colours are weighted by alpha, then divided by the resulting
    /// alpha. Red at alpha 0.5 over opaque blue has sa 0.5, keep 0.5 and outA 1, giving (0.5, 0,
    /// 0.5).
    /// </summary>
    private void Blend(int x, int y, Rgba source, float coverage)
    {
        float sa = source.A * coverage;
        // Leaving here also keeps outA above zero for the division below.
        if (sa <= 0)
            return;
        var d = _pixels[y * Width + x];
        float keep = d.A * (1 - sa), outA = sa + keep;
        _pixels[y * Width + x] = new Rgba(
            (source.R * sa + d.R * keep) / outA, (source.G * sa + d.G * keep) / outA, (source.B * sa + d.B * keep) / outA, outA);
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);
}
