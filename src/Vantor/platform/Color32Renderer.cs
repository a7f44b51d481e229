/*
 * Turns a ZXing bit matrix into a flat array of engine pixels, one per cell, with set modules
 * black and clear ones white.
 */
using Vexal;
using ZXing.Common;
using ZXing.Rendering;

namespace Vantor;

/// <summary>Renders a barcode's module matrix as black and white 32-bit pixels, top row first.</summary>
internal sealed class Color32Renderer : IBarcodeRenderer<Color32[]>
{
    private static readonly Color32 Dark = new(0, 0, 0);
    private static readonly Color32 Light = new(255, 255, 255);

    public Color32[] Render(BitMatrix matrix, ZXing.BarcodeFormat format, string content) => Render(matrix, format, content, null);

    public Color32[] Render(BitMatrix matrix, ZXing.BarcodeFormat format, string content, EncodingOptions? options)
    {
        // Cell (x, y) lands at y * Width + x: in a matrix 21 wide, (3, 2) goes to index 2 * 21 + 3
        // = 45.
        var pixels = new Color32[matrix.Width * matrix.Height];
        for (int y = 0; y < matrix.Height; y++)
            for (int x = 0; x < matrix.Width; x++)
                pixels[y * matrix.Width + x] = matrix[x, y] ? Dark : Light;
        return pixels;
    }
}
