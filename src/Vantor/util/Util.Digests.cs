using System.Security.Cryptography;
using System.Text;

namespace Vantor;

public static partial class Util
{
    /// <summary>MD5 of the UTF-8 text, 32 lower-case hexadecimal digits.</summary>
    public static string md5(string source) => GetbyteToString(Utf8Md5(source)).PadLeft(32, '0');

    /// <summary>MD5 of the UTF-8 text, 32 lower-case hexadecimal digits.</summary>
    public static string GetMD5(string s) => GetbyteToString(MD5.HashData(Encoding.GetEncoding("utf-8").GetBytes(s)));

    /// <summary>MD5 of the UTF-8 text, 32 lower-case hexadecimal digits.</summary>
    public static string GetMD5String(string str) => GetbyteToString(Utf8Md5(str));

    /// <summary>The bytes as lower-case hexadecimal, two digits each, no separators.</summary>
    public static string GetbyteToString(byte[] data) => Convert.ToHexStringLower(data);

    /// <summary>MD5 of the UTF-8 text, 32 UPPER-case hexadecimal digits.</summary>
    public static string MD5EncryptPassword(string password)
    {
        ArgumentNullException.ThrowIfNull(password);
        return Convert.ToHexString(Utf8Md5(password));
    }

    private static byte[] Utf8Md5(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return MD5.HashData(Encoding.UTF8.GetBytes(text));
    }
}
