namespace Vantor;

public static partial class Util
{
    /// <summary>"jpeg", "gif", "png" or "bmp" by the leading bytes (tested in that order); null for anything else.</summary>
    public static string? GetImageType(byte[] bytes) =>
        isJPEG(bytes) ? "jpeg" : isGIF(bytes) ? "gif" : isPNG(bytes) ? "png" : isBMP(bytes) ? "bmp" : null;

    /// <summary>At least 2 bytes, FF D8.</summary>
    public static bool isJPEG(byte[] b) => b.Length >= 2 && b[0] == 0xFF && b[1] == 0xD8;

    /// <summary>At least 6 bytes, "GIF87a" or "GIF89a".</summary>
    public static bool isGIF(byte[] b) =>
        b.Length >= 6 && b[0] == 'G' && b[1] == 'I' && b[2] == 'F' && b[3] == '8' && (b[4] is (byte)'9' or (byte)'7') && b[5] == 'a';

    /// <summary>At least 8 bytes, the PNG signature 89 50 4E 47 0D 0A 1A 0A.</summary>
    public static bool isPNG(byte[] b) => b.Length >= 8 && b.AsSpan(0, 8).SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

    /// <summary>At least 2 bytes, "BM".</summary>
    public static bool isBMP(byte[] b) => b.Length >= 2 && b[0] == 'B' && b[1] == 'M';
}
