using System.Security.Cryptography;

namespace Vantor.Pack;

/// <summary>MD5 as the manifests carry it: 32 lower-case hexadecimal digits of the stored bytes.</summary>
public static class Digests
{
    public static string Md5(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    public static string Md5File(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }
}
