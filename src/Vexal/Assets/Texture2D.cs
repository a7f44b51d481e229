namespace Vexal;

/// <summary>
/// An image held on the CPU as RGBA32 pixels, top row first: pixel (0, 0) is the top-left corner.
/// Changes reach a GPU backend after <see cref="Apply"/>, which bumps <see cref="Version"/>.
/// </summary>
public class Texture2D : EngineObject
{
    private byte[] _pixels;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        Format = format;
        _pixels = new byte[width * height * 4];
        if (format == TextureFormat.Alpha8)
            Fill(new Color32(255, 255, 255, 0));
        else if (format == TextureFormat.RGB24)
            Fill(new Color32(0, 0, 0, 255));
    }

    private static int s_maxImageWidth = 8192;
    private static int s_maxImageHeight = 8192;

    /// <summary>Widest picture <see cref="LoadImage"/> decodes; wider ones are refused from their header. 8192 unless set.</summary>
    public static int MaxImageWidth
    {
        get => Volatile.Read(ref s_maxImageWidth);
        set => Volatile.Write(ref s_maxImageWidth, CheckLimit(value, nameof(MaxImageWidth)));
    }

    /// <summary>Tallest picture <see cref="LoadImage"/> decodes; taller ones are refused from their header. 8192 unless set.</summary>
    public static int MaxImageHeight
    {
        get => Volatile.Read(ref s_maxImageHeight);
        set => Volatile.Write(ref s_maxImageHeight, CheckLimit(value, nameof(MaxImageHeight)));
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public TextureFormat Format { get; private set; }

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Raised by <see cref="Apply"/> and by loading a new image; a GPU backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels as RGBA bytes, top row first, for backends that upload them.</summary>
    public ReadOnlySpan<byte> PixelBytes => _pixels;

    public Color32 GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return new Color32(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 color) => Put(Index(x, y), color);

    /// <summary>All pixels, top row first.</summary>
    public Color32[] GetPixels32()
    {
        var colors = new Color32[Width * Height];
        for (int p = 0, i = 0; p < colors.Length; p++, i += 4)
            colors[p] = new Color32(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
        return colors;
    }

    /// <summary>Replaces all pixels; <paramref name="colors"/> holds exactly Width × Height entries, top row first.</summary>
    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != Width * Height)
            throw new ArgumentException($"SetPixels32 needs {Width * Height} colours for a {Width}×{Height} texture, not {colors.Length}.", nameof(colors));
        for (int p = 0; p < colors.Length; p++)
            Put(p * 4, colors[p]);
    }

    /// <summary>Marks the pixels as changed so that a backend uploads them.</summary>
    public void Apply()
    {
        EnsureAlive();
        Version++;
    }

    /// <summary>
    /// Replaces the texture with a decoded PNG or JPEG, taking the image's size. Images with alpha
    /// become RGBA32, others RGB24. Returns false and keeps the texture as it was when the data is no image
    /// or the image exceeds <see cref="MaxImageWidth"/> × <see cref="MaxImageHeight"/>.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        if (TryLoadImage(data, out var error))
            return true;
        Debug.LogWarning($"Texture2D.LoadImage: \"{Name}\" was not changed: the {data.Length} bytes give no PNG or JPEG image it may take ({error}).");
        return false;
    }

    /// <summary><see cref="LoadImage"/> without the log line: false with the reason.</summary>
    internal bool TryLoadImage(byte[] data, out string error)
    {
        EnsureAlive();
        ArgumentNullException.ThrowIfNull(data);
        if (ImageCodec.Decode(data, MaxImageWidth, MaxImageHeight, out error) is not { } image)
            return false;
        Width = image.Width;
        Height = image.Height;
        Format = image.HasAlpha ? TextureFormat.RGBA32 : TextureFormat.RGB24;
        _pixels = image.Rgba;
        Version++;
        return true;
    }

    /// <summary>PNG of the pixels (without alpha for RGB24 textures).</summary>
    public byte[] EncodeToPNG() => ImageCodec.EncodePng(_pixels, Width, Height, withAlpha: Format != TextureFormat.RGB24);

    /// <summary>JPEG of the colour channels; <paramref name="quality"/> runs from 1 to 100.</summary>
    public byte[] EncodeToJPG(int quality = 75) => ImageCodec.EncodeJpeg(_pixels, Width, Height, quality);

    /// <summary>
    /// Copies the <paramref name="source"/> area of the drawn screen (top-left origin) into the texture
    /// with its top-left corner at (<paramref name="destX"/>, <paramref name="destY"/>). Parts outside the
    /// screen or the texture are left out. Call <see cref="Apply"/> afterwards to upload.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        EnsureAlive();
        var backend = Engine.Require().Backend;
        var (screenWidth, screenHeight) = backend.ScreenSize;
        int x = (int)MathF.Round(source.X), y = (int)MathF.Round(source.Y);
        int width = (int)MathF.Round(source.Width), height = (int)MathF.Round(source.Height);
        // Clip against the screen and the destination, moving the destination with the source's clipped edge.
        int left = Math.Max(Math.Max(0, -x), -destX), top = Math.Max(Math.Max(0, -y), -destY);
        x += left; destX += left; width -= left;
        y += top; destY += top; height -= top;
        width = Math.Min(width, Math.Min(screenWidth - x, Width - destX));
        height = Math.Min(height, Math.Min(screenHeight - y, Height - destY));
        if (width <= 0 || height <= 0)
            return;
        var screen = backend.ReadScreenPixels(x, y, width, height);
        for (int row = 0; row < height; row++)
        {
            for (int col = 0; col < width; col++)
            {
                int s = (row * width + col) * 4;
                Put(Index(destX + col, destY + row), new Color32(screen[s], screen[s + 1], screen[s + 2], screen[s + 3]));
            }
        }
    }

    private void Fill(Color32 color)
    {
        for (int i = 0; i < _pixels.Length; i += 4)
            Put(i, color);
    }

    private void Put(int index, Color32 color)
    {
        switch (Format)
        {
            case TextureFormat.Alpha8:
                color = new Color32(255, 255, 255, color.A);
                break;
            case TextureFormat.RGB24:
                color.A = 255;
                break;
        }
        _pixels[index] = color.R;
        _pixels[index + 1] = color.G;
        _pixels[index + 2] = color.B;
        _pixels[index + 3] = color.A;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}×{Height} texture \"{Name}\".");
        return (y * Width + x) * 4;
    }

    private static int CheckLimit(int value, string name) =>
        value >= 1 ? value : throw new ArgumentOutOfRangeException(name, $"{name} must be at least 1 pixel, not {value}.");

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > int.MaxValue / 4)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width}×{height} pixels cannot be made; both sides must be at least 1.");
    }
}
