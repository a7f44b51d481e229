using System.Security.Cryptography;

namespace Vantor;

public static partial class Util
{
    /// <summary>MD5 of the file's content as 32 lower-case hexadecimal digits.</summary>
    /// <exception cref="IOException">"md5file() fail, error:" and the reason the file could not be read.</exception>
    public static string md5file(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e)
        {
            throw new IOException("md5file() fail, error:" + e.Message, e);
        }
    }

    /// <summary>The file's size in whole KiB (the remainder dropped).</summary>
    /// <exception cref="IOException">"fileLength() fail, error:" and the reason.</exception>
    public static long fileLength(string file)
    {
        try
        {
            return new FileInfo(file).Length / 1024;
        }
        catch (Exception e)
        {
            throw new IOException("fileLength() fail, error:" + e.Message, e);
        }
    }

    /// <summary>The part after the last "/", cut before its first ".": "a/b/c.tar.gz" gives "c".</summary>
    public static string GetFileName(string path)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        int dot = name.IndexOf('.');
        return dot < 0 ? name : name[..dot];
    }
}
