using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Vexal;

/// <summary>PNG and JPEG reading and writing with the managed codec, on RGBA pixels top row first.</summary>
internal static class ImageCodec
{
    public readonly record struct Decoded(int Width, int Height, byte[] Rgba, bool HasAlpha);

    /// <summary>
    /// Decodes PNG or JPEG (or another format the codec reads); null with <paramref name="error"/> set when
    /// the data is no image or its header gives more than <paramref name="maxWidth"/> × <paramref name="maxHeight"/>
    /// pixels (checked before any pixel is decoded).
    /// </summary>
    public static Decoded? Decode(byte[] data, int maxWidth, int maxHeight, out string error)
    {
        error = "";
        if (data.Length == 0)
        {
            error = "the data is empty";
            return null;
        }
        try
        {
            using (var header = new MemoryStream(data, writable: false))
            {
                if (ImageInfo.FromStream(header) is { } info && (info.Width > maxWidth || info.Height > maxHeight))
                {
                    error = $"the image is {info.Width}×{info.Height} pixels, larger than the {maxWidth}×{maxHeight} allowed";
                    return null;
                }
            }
            var image = ImageResult.FromMemory(data, ReadComponents.RedGreenBlueAlpha);
            bool hasAlpha = image.SourceComp is ReadComponents.GreyAlpha or ReadComponents.RedGreenBlueAlpha;
            return new Decoded(image.Width, image.Height, image.Data, hasAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The codec reports malformed data with plain exceptions (and index errors on truncated streams).
            error = e.Message;
            return null;
        }
    }

    public static byte[] EncodePng(byte[] rgba, int width, int height, bool withAlpha)
    {
        using var output = new MemoryStream();
        var (pixels, components) = withAlpha ? (rgba, WriteComponents.RedGreenBlueAlpha) : (DropAlpha(rgba), WriteComponents.RedGreenBlue);
        new ImageWriter().WritePng(pixels, width, height, components, output);
        return output.ToArray();
    }

    public static byte[] EncodeJpeg(byte[] rgba, int width, int height, int quality)
    {
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(DropAlpha(rgba), width, height, WriteComponents.RedGreenBlue, output, Math.Clamp(quality, 1, 100));
        return output.ToArray();
    }

    private static byte[] DropAlpha(byte[] rgba)
    {
        var rgb = new byte[rgba.Length / 4 * 3];
        for (int src = 0, dst = 0; src < rgba.Length; src += 4, dst += 3)
        {
            rgb[dst] = rgba[src];
            rgb[dst + 1] = rgba[src + 1];
            rgb[dst + 2] = rgba[src + 2];
        }
        return rgb;
    }
}
