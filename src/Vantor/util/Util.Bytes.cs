using System.Text;
using Vexal;

namespace Vantor;

public static partial class Util
{
    /// <summary>UTF-8 bytes of <paramref name="msg"/>.</summary>
    public static byte[] StringToByteArray(string msg) => Encoding.UTF8.GetBytes(msg);

    /// <summary>Exactly <paramref name="length"/> bytes: the UTF-8 bytes of <paramref name="msg"/> (empty for null), cut when longer, zero-filled when shorter.</summary>
    public static byte[] StringToByteArray(string? msg, int length) => FixedLength(Encoding.UTF8.GetBytes(msg ?? ""), length);

    /// <summary>UTF-16LE bytes of <paramref name="msg"/>, no byte-order mark.</summary>
    public static byte[] StringToUnicodeByteArray(string msg) => Encoding.Unicode.GetBytes(msg);

    /// <summary>As <see cref="StringToByteArray(string, int)"/> with UTF-16LE bytes.</summary>
    public static byte[] StringToUnicodeByteArray(string? msg, int length) => FixedLength(Encoding.Unicode.GetBytes(msg ?? ""), length);

    /// <summary>UTF-16LE bytes of the text followed by a 16-bit zero terminator.</summary>
    public static byte[] UTF8ToUTF16(string utf8string)
    {
        var text = Encoding.Unicode.GetBytes(utf8string);
        var result = new byte[text.Length + 2];
        text.CopyTo(result, 0);
        return result;
    }

    /// <summary>The fixed-length text field of a message body: the first <paramref name="backLength"/> UTF-16LE bytes of the text, zero-filled when it is shorter.</summary>
    public static byte[] UTF8ToUTF16(string utf8string, int backLength) => FixedLength(Encoding.Unicode.GetBytes(utf8string), backLength);

    /// <summary><paramref name="data"/> as UTF-8, NULs then white space trimmed from both ends; "" with the warning "data is null!" for null.</summary>
    public static string ByteArrayToString(byte[]? data) => Decode(Encoding.UTF8, data);

    /// <summary><paramref name="data"/> as UTF-16LE, trimmed as <see cref="ByteArrayToString"/>.</summary>
    public static string ByteArrayUnicodeString(byte[]? data) => Decode(Encoding.Unicode, data);

    /// <summary>The same text as <see cref="ByteArrayUnicodeString"/>.</summary>
    public static string UTF16ByteArrayToString(byte[]? data) => Decode(Encoding.Unicode, data);

    /// <summary>White space removed from both ends, then everything from the first NUL on.</summary>
    public static string TrimByteString(string trimStr)
    {
        var trimmed = trimStr.Trim();
        int nul = trimmed.IndexOf('\0');
        return nul < 0 ? trimmed : trimmed[..nul];
    }

    /// <summary>A copy of the first <paramref name="size"/> bytes; null when there are fewer.</summary>
    public static byte[]? GetFrontBytes(byte[] mainData, int size)
    {
        ArgumentNullException.ThrowIfNull(mainData);
        return mainData.Length < size ? null : mainData[..size];
    }

    /// <summary>A copy of the bytes after the first <paramref name="size"/>; null when none are left.</summary>
    public static byte[]? GetRidOfFrontBytes(byte[] mainData, int size)
    {
        ArgumentNullException.ThrowIfNull(mainData);
        return size >= mainData.Length ? null : mainData[size..];
    }

    /// <summary>
    /// XORs each byte of <paramref name="data"/> in place with the UTF-8 bytes of <paramref name="key"/> taken in turn, and
    /// returns it; applying it again restores the data. Missing or empty data or key leave the data as it is.
    /// </summary>
    public static byte[]? EncryptData(byte[]? data, string? key)
    {
        if (data is not { Length: > 0 } || string.IsNullOrEmpty(key))
            return data;
        var keyBytes = Encoding.UTF8.GetBytes(key);
        for (int i = 0; i < data.Length; i++)
            data[i] ^= keyBytes[i % keyBytes.Length];
        return data;
    }

    private static byte[] FixedLength(byte[] encoded, int length)
    {
        var result = new byte[length];
        encoded.AsSpan(0, Math.Min(length, encoded.Length)).CopyTo(result);
        return result;
    }

    private static string Decode(Encoding encoding, byte[]? data)
    {
        if (data is null)
        {
            Debug.LogWarning("data is null!");
            return "";
        }
        return encoding.GetString(data).Trim('\0').Trim();
    }
}
