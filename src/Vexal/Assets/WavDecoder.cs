/*
 * Decodes a WAVE file held in memory into interleaved float samples with their channel count and
 * rate. Decode checks the RIFF header and walks the chunks in file order, passing the fmt chunk to
 * ReadFormat and the first data chunk, with the format found so far, to Convert. The fmt chunk
 * must therefore come before the data. Malformed or unsupported content comes back as a null Pcm
 * with a reason, not as an exception.
 */
using System.Buffers.Binary;

namespace Vexal;

/// <summary>Reads RIFF WAVE: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64 bits.</summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>
    /// ReadFormat only returns one with a supported Tag and Bits pair, at least one channel and
    /// BlockAlign equal to Channels * Bits / 8; Convert relies on this without checking again.
    /// </summary>
    private readonly record struct WaveFormat(ushort Tag, int Channels, int Frequency, int BlockAlign, int Bits);

    public static (DecodedPcm? Pcm, string Error) Decode(byte[] data)
    {
        var span = data.AsSpan();
        if (span.Length < 12 || !span.StartsWith("RIFF"u8) || !span[8..12].SequenceEqual("WAVE"u8))
            return (null, "the RIFF WAVE header is missing");
        WaveFormat? format = null;
        int pos = 12;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(pos + 4, 4));
            int body = pos + 8;
            // Compared as unsigned because a declared size above int.MaxValue would turn negative
            // as an int. Past this check the size fits the span, so the int casts below keep its
            // value.
            if (size > (uint)(span.Length - body))
                return (null, $"the \"{System.Text.Encoding.ASCII.GetString(id)}\" chunk declares {size} bytes but only {span.Length - body} follow (the file is truncated)");
            var chunk = span.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                var (parsed, error) = ReadFormat(chunk);
                if (parsed is null)
                    return (null, error);
                format = parsed;
            }
            else if (id.SequenceEqual("data"u8))
            {
                return format is { } f ? (Convert(chunk, f), "") : (null, "the data chunk comes before any fmt chunk");
            }
            // Chunks start on even offsets, so an odd size is followed by a pad byte: a 5-byte
            // body at 20 puts the next header at 26.
            pos = body + (int)size + (int)(size & 1);
        }
        return (null, format is null ? "there is no fmt chunk" : "there is no data chunk");
    }

    private static (WaveFormat? Format, string Error) ReadFormat(ReadOnlySpan<byte> chunk)
    {
        if (chunk.Length < 16)
            return (null, "the fmt chunk is shorter than 16 bytes");
        ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        int frequency = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        if (tag == FormatExtensible)
        {
            if (chunk.Length < 26)
                return (null, "the extensible fmt chunk is shorter than 26 bytes");
            // The sub-format GUID starts with the plain format tag.
            tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
        }
        bool supported = (tag == FormatPcm && bits is 8 or 16 or 24 or 32) || (tag == FormatFloat && bits is 32 or 64);
        if (!supported)
            return (null, $"format {tag} with {bits} bits per sample is not supported (use PCM 8/16/24/32-bit or float 32/64-bit)");
        if (channels < 1 || frequency < 1)
            return (null, $"the fmt chunk gives {channels} channels at {frequency} Hz");
        // Keeps Convert's division from meeting zero and its sample steps in line with the frames:
        // 2 channels of 16 bits need 4.
        if (blockAlign != channels * bits / 8)
            return (null, $"the block size {blockAlign} does not match {channels} channels of {bits} bits");
        return (new WaveFormat(tag, channels, frequency, blockAlign, bits), "");
    }

    private static DecodedPcm Convert(ReadOnlySpan<byte> data, WaveFormat format)
    {
        int bytesPerSample = format.Bits / 8;
        // A trailing partial frame is dropped.
        int count = data.Length / format.BlockAlign * format.Channels;
        var samples = new float[count];
        for (int i = 0, at = 0; i < count; i++, at += bytesPerSample)
        {
            var s = data.Slice(at, bytesPerSample);
            // Integers are divided by half their range, giving -1 up to just under 1; 8-bit is
            // unsigned around 128, so 0 gives -1. For 24 bits, the shift up and back down copies
            // the sign bit: FF FF FF becomes -1, not 16777215. Float samples are neither scaled
            // nor clamped.
            samples[i] = (format.Tag, format.Bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (FormatPcm, _) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (_, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
        }
        return new DecodedPcm(samples, format.Channels, format.Frequency);
    }
}
