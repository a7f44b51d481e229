/*
 * Checks Texture2D's pixel storage, its PNG and JPEG round trips, its size limits and its version
 * counter. Pictures are made in memory, encoded and handed to LoadImage on a second texture, so no
 * image files are involved. A failed LoadImage must return false and leave the target as it was.
 * The size limits are static, so the test that changes them has to put them back.
 */
namespace Vexal.Tests.Assets;

public sealed class Texture2DTests
{
    /// <summary>
    /// Colour depends on position, so swapped axes or shifted rows show up. Pixel (2, 3) becomes
    /// (60, 120, 6, 232), the alpha being 255 − 20 − 3. Red wraps from x = 9 and green from y = 7,
    /// because the casts keep only the low byte.
    /// </summary>
    private static Texture2D Gradient(int width, int height, TextureFormat format = TextureFormat.RGBA32)
    {
        var texture = new Texture2D(width, height, format);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                texture.SetPixel(x, y, new Color32((byte)(x * 30), (byte)(y * 40), (byte)(x * y), (byte)(255 - x * 10 - y)));
        return texture;
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32)]
    [InlineData(TextureFormat.RGB24)]
    public void PNG_round_trip_keeps_every_pixel_and_the_alpha_channel_choice(TextureFormat format)
    {
        var original = Gradient(7, 5, format);

        // Starts at another size, so the width and height checked below can only come from the
        // PNG.
        var loaded = new Texture2D(1, 1);
        Assert.True(loaded.LoadImage(original.EncodeToPNG()));

        Assert.Equal((7, 5), (loaded.Width, loaded.Height));
        Assert.Equal(format, loaded.Format);
        Assert.Equal(original.GetPixels32(), loaded.GetPixels32());
        // RGB24 keeps no alpha, so the 232 written by Gradient reads back as 255.
        Assert.Equal(new Color32(60, 120, 6, format == TextureFormat.RGB24 ? (byte)255 : (byte)232), loaded.GetPixel(2, 3));
    }

    [Fact]
    public void JPEG_decodes_to_the_same_size_and_nearly_the_same_colour()
    {
        var original = new Texture2D(24, 16);
        // JPEG is lossy, so one flat colour is used and each channel may drift by 10.
        original.SetPixels32(Enumerable.Repeat(new Color32(200, 40, 90, 255), 24 * 16).ToArray());

        var loaded = new Texture2D(2, 2);
        Assert.True(loaded.LoadImage(original.EncodeToJPG(90)));

        // JPEG carries no alpha, hence RGB24 whatever the source format was.
        Assert.Equal((24, 16, TextureFormat.RGB24), (loaded.Width, loaded.Height, loaded.Format));
        var centre = loaded.GetPixel(12, 8);
        Assert.InRange(centre.R, 190, 210);
        Assert.InRange(centre.G, 30, 50);
        Assert.InRange(centre.B, 80, 100);
        Assert.Equal(255, centre.A);
    }

    public static TheoryData<string, byte[]> NotImages()
    {
        // Half of a real PNG still starts like a picture, so it gets past a check of the first
        // bytes and fails later than plain text does.
        var png = Gradient(16, 16).EncodeToPNG();
        return new()
        {
            { "empty", [] },
            { "text", "this is not a picture"u8.ToArray() },
            { "truncated png", png[..(png.Length / 2)] },
        };
    }

    [Theory]
    [MemberData(nameof(NotImages))]
    public void LoadImage_of_bad_data_returns_false_keeps_the_texture_and_logs(string what, byte[] data)
    {
        var texture = Gradient(3, 2);
        // The logged message must contain the texture's name, so the row's label is used as the
        // name.
        texture.Name = what;
        var before = texture.GetPixels32();
        using var log = new LogCapture();

        Assert.False(texture.LoadImage(data));

        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(before, texture.GetPixels32());
        Assert.Contains(log.Problems, m => m.Contains("LoadImage") && m.Contains(what));
    }

    /// <summary>
    /// The limit is inclusive and applies to each side separately: 8192 loads, 8193 does not.
    /// Strips one pixel thick keep the pictures small.
    /// </summary>
    [Theory]
    [InlineData(8192, 1, true)]
    [InlineData(1, 8192, true)]
    [InlineData(8193, 1, false)]
    [InlineData(1, 8193, false)]
    public void Pictures_beyond_the_limit_of_8192_pixels_a_side_are_refused_from_their_header(int width, int height, bool loads)
    {
        // The constructor accepts 8193 pixels; only LoadImage applies the limit.
        var png = new Texture2D(width, height).EncodeToPNG();
        var texture = new Texture2D(2, 2);
        using var log = new LogCapture();

        Assert.Equal(loads, texture.LoadImage(png));

        Assert.Equal(loads ? (width, height) : (2, 2), (texture.Width, texture.Height));
        if (!loads)
            Assert.Contains(log.Problems, m => m.Contains($"{width}×{height} pixels, larger than the 8192×8192 allowed"));
    }

    [Fact]
    public void The_limit_is_a_setting_and_a_JPEG_header_counts_too()
    {
        var jpeg = new Texture2D(40, 30).EncodeToJPG();
        try
        {
            // One below the real width of 40 is refused. Next the width fits exactly but the
            // height limit of 29 is one short of 30, and only when both fit does the picture load.
            Texture2D.MaxImageWidth = 39;
            Assert.False(new Texture2D(1, 1).LoadImage(jpeg));
            Texture2D.MaxImageWidth = 40;
            Texture2D.MaxImageHeight = 29;
            Assert.False(new Texture2D(1, 1).LoadImage(jpeg));
            Texture2D.MaxImageHeight = 30;
            Assert.True(new Texture2D(1, 1).LoadImage(jpeg));
            Assert.Throws<ArgumentOutOfRangeException>(() => Texture2D.MaxImageHeight = 0);
        }
        finally
        {
            // The limits are shared by all textures, and the 8192 cases above rely on these
            // values, so they are restored even when an assertion fails.
            Texture2D.MaxImageWidth = 8192;
            Texture2D.MaxImageHeight = 8192;
        }
    }

    [Fact]
    public void Format_decides_which_channels_are_pixels_keep()
    {
        var alpha = new Texture2D(1, 1, TextureFormat.Alpha8);
        var rgb = new Texture2D(1, 1, TextureFormat.RGB24);
        alpha.SetPixel(0, 0, new Color32(10, 20, 30, 40));
        rgb.SetPixel(0, 0, new Color32(10, 20, 30, 40));

        // Alpha8 stores only alpha and reads as white; RGB24 drops alpha and reads as opaque.
        Assert.Equal(new Color32(255, 255, 255, 40), alpha.GetPixel(0, 0));
        Assert.Equal(new Color32(10, 20, 30, 255), rgb.GetPixel(0, 0));
    }

    [Fact]
    public void Apply_and_LoadImage_bump_the_version_that_backends_watch()
    {
        var texture = new Texture2D(2, 2);
        int start = texture.Version;
        texture.SetPixel(1, 1, new Color32(1, 2, 3, 4));
        // SetPixel alone leaves the version unchanged, so a backend watching it sees nothing new
        // until Apply.
        Assert.Equal(start, texture.Version);

        texture.Apply();
        Assert.True(texture.LoadImage(Gradient(2, 2).EncodeToPNG()));

        // One step for Apply and one for LoadImage.
        Assert.Equal(start + 2, texture.Version);
    }

    [Fact]
    public void Pixel_access_outside_the_texture_is_refused_with_its_size()
    {
        var texture = new Texture2D(4, 3);
        // Valid x runs from 0 to 3, so 4 is the first column outside.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(4, 0));
        Assert.Contains("4×3", error.Message);
        // A 4×3 texture needs 12 colours; 11 is one short.
        Assert.Throws<ArgumentException>(() => texture.SetPixels32(new Color32[11]));
    }
}
