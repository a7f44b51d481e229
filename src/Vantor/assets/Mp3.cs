using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Vantor;

namespace Mp3Tools;

/// <summary>
/// Unscrambling of downloaded content: a repeating-key XOR over bundle files (<see cref="ABWav(byte[], string)"/>)
/// and XXTEA over ".luac" scripts (<see cref="DecodeMp(byte[], byte[])"/>), both keyed by <see cref="wavCode"/>.
/// The matching scrambling (<see cref="EncodeMp"/>) is what the packaging tool writes.
/// </summary>
public static class Mp3
{
    private const uint Delta = 0x9E3779B9;

    /// <summary>The deployment's scramble key.</summary>
    public static string wavCode => DeploymentSettings.Current.WavCode;

    public static byte[] ABWav(byte[] data) => ABWav(data, wavCode);

    /// <summary>XORs <paramref name="data"/> in place with the repeated UTF-8 bytes of <paramref name="key"/>; its own inverse.</summary>
    public static byte[] ABWav(byte[] data, string key)
    {
        if (data is null || data.Length == 0 || string.IsNullOrEmpty(key))
            return data!;
        XorRepeating(data, Encoding.UTF8.GetBytes(key));
        return data;
    }

    public static byte[] DecodeMp(byte[] by) => DecodeMp(by, Encoding.ASCII.GetBytes(wavCode));

    /// <summary>Deciphers a scrambled script: XXTEA over its words, then the bytes the last word counts.</summary>
    /// <exception cref="InvalidDataException">The deciphered length word is out of range (wrong key or damaged file).</exception>
    public static byte[] DecodeMp(byte[] Data, byte[] Key)
    {
        if (Data.Length == 0)
            return Data;
        var words = ToMp64(Data, false);
        Decrypt(words, ToMp64(Key, false));
        return ToMp32(words, true);
    }

    /// <summary>Scrambles a script the way <see cref="DecodeMp(byte[], byte[])"/> expects it.</summary>
    public static byte[] EncodeMp(byte[] script, byte[] key)
    {
        var words = ToMp64(script, true);
        Encrypt(words, ToMp64(key, false));
        return ToMp32(words, false);
    }

    /// <summary>Bytes as little-endian 32-bit words, the last one zero-padded; with <paramref name="IncludeLength"/> one more word holding the byte count.</summary>
    public static uint[] ToMp64(byte[] Data, bool IncludeLength)
    {
        int wordCount = (Data.Length + 3) / 4;
        var words = new uint[IncludeLength ? wordCount + 1 : wordCount];
        Data.CopyTo(MemoryMarshal.AsBytes(words.AsSpan()));     // the process is little-endian
        if (IncludeLength)
            words[^1] = (uint)Data.Length;
        return words;
    }

    /// <summary>Words unpacked little-endian: all of them, or with <paramref name="IncludeLength"/> as many bytes as the last word says.</summary>
    /// <exception cref="InvalidDataException">The length word is negative or larger than the data.</exception>
    public static byte[] ToMp32(uint[] Data, bool IncludeLength)
    {
        int available = Data.Length * 4;
        int count = available;
        if (IncludeLength)
        {
            count = Data.Length == 0 ? 0 : (int)Data[^1];
            if (count < 0 || count > available)
                throw new InvalidDataException($"The script deciphers to a length of {count} bytes, but holds only {available}: wrong key or damaged file.");
        }
        return MemoryMarshal.AsBytes(Data.AsSpan())[..count].ToArray();
    }

    /// <summary>XXTEA decryption of <paramref name="v"/> in place; keys shorter than four words are zero-padded.</summary>
    public static uint[] Decrypt(uint[] v, uint[] k)
    {
        int n = v.Length;
        if (n < 2)
            return v;
        var key = FourWords(k);
        uint rounds = (uint)(6 + 52 / n);
        uint sum = unchecked(rounds * Delta);
        uint y = v[0], z;
        while (sum != 0)
        {
            uint e = (sum >> 2) & 3;
            int p;
            for (p = n - 1; p > 0; p--)
            {
                z = v[p - 1];
                y = v[p] -= Mix(y, z, sum, key[(p & 3) ^ e]);
            }
            z = v[n - 1];
            y = v[0] -= Mix(y, z, sum, key[e]);
            sum -= Delta;
        }
        return v;
    }

    /// <summary>XXTEA encryption of <paramref name="v"/> in place, the inverse of <see cref="Decrypt"/>.</summary>
    public static uint[] Encrypt(uint[] v, uint[] k)
    {
        int n = v.Length;
        if (n < 2)
            return v;
        var key = FourWords(k);
        uint rounds = (uint)(6 + 52 / n);
        uint sum = 0, z = v[n - 1], y;
        while (rounds-- > 0)
        {
            sum += Delta;
            uint e = (sum >> 2) & 3;
            int p;
            for (p = 0; p < n - 1; p++)
            {
                y = v[p + 1];
                z = v[p] += Mix(y, z, sum, key[(p & 3) ^ e]);
            }
            y = v[0];
            z = v[n - 1] += Mix(y, z, sum, key[(p & 3) ^ e]);
        }
        return v;
    }

    private static uint Mix(uint y, uint z, uint sum, uint keyWord) =>
        (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (keyWord ^ z));

    private static uint[] FourWords(uint[] k)
    {
        if (k.Length >= 4)
            return k;
        var key = new uint[4];
        k.CopyTo(key, 0);
        return key;
    }

    /// <summary>
    /// data[i] ^= key[i mod K], a vector at a time: a pattern of the key repeated to a whole number of
    /// vectors (the least common multiple of K and the vector width) lines up with every block.
    /// </summary>
    private static void XorRepeating(Span<byte> data, ReadOnlySpan<byte> key)
    {
        int width = Vector<byte>.Count;
        int patternLength = key.Length * width / (int)BigInteger.GreatestCommonDivisor(key.Length, width);
        int i = 0;
        if (data.Length >= patternLength)
        {
            Span<byte> pattern = patternLength <= 4096 ? stackalloc byte[patternLength] : new byte[patternLength];
            for (int j = 0; j < patternLength; j++)
                pattern[j] = key[j % key.Length];
            var patternVectors = MemoryMarshal.Cast<byte, Vector<byte>>(pattern);
            for (; i + patternLength <= data.Length; i += patternLength)
            {
                var block = MemoryMarshal.Cast<byte, Vector<byte>>(data.Slice(i, patternLength));
                for (int v = 0; v < block.Length; v++)
                    block[v] ^= patternVectors[v];
            }
        }
        for (; i < data.Length; i++)
            data[i] ^= key[i % key.Length];
    }
}
