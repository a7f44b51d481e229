/*
 * Turns float samples into the bytes of a complete WAV file in memory. Write encodes the samples
 * first, then builds the fmt chunk, and collects the chunks in a body stream whose final length
 * goes into the RIFF header. Encode picks the sample layout from the format tag and bit depth and
 * rejects pairs it does not know.
 */
using System.Buffers.Binary;
using System.Text;

namespace Vexal.TestSupport;

/// <summary>Builds WAV files sample by sample, for decoder tests.</summary>
public static class WavWriter
{
    public static byte[] Write(float[] interleaved, int channels, int frequency, ushort formatTag, int bits, bool extensible = false, byte[]? extraChunkBeforeData = null)
    {
        var data = new MemoryStream();
        foreach (var sample in interleaved)
            data.Write(Encode(sample, formatTag, bits));
        var fmt = new MemoryStream();
        void U16(Stream s, int v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)v); s.Write(b); }
        void U32(Stream s, int v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); s.Write(b); }
        U16(fmt, extensible ? 0xFFFE : formatTag);
        U16(fmt, channels);
        U32(fmt, frequency);
        // Bytes per second, then bytes per frame: 44100 Hz, 2 channels and 16 bits give 176400 and
        // 4.
        U32(fmt, frequency * channels * bits / 8);
        U16(fmt, channels * bits / 8);
        U16(fmt, bits);
        if (extensible)
        {
            // Counts the extension bytes that follow: 2 for the bits, 4 for the zero field, 2 for
            // the format tag and 14 for the rest.
            U16(fmt, 22);
            U16(fmt, bits);
            U32(fmt, 0);
            U16(fmt, formatTag);
            fmt.Write([0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71]);
        }
        var body = new MemoryStream();
        body.Write("WAVE"u8);
        void Chunk(string id, byte[] content)
        {
            body.Write(Encoding.ASCII.GetBytes(id));
            U32(body, content.Length);
            body.Write(content);
            // Chunks start at even offsets, so odd content gets a pad byte that the chunk's own
            // size leaves out.
            if (content.Length % 2 == 1)
                body.WriteByte(0);
        }
        Chunk("fmt ", fmt.ToArray());
        if (extraChunkBeforeData is not null)
            Chunk("LIST", extraChunkBeforeData);
        Chunk("data", data.ToArray());
        var file = new MemoryStream();
        file.Write("RIFF"u8);
        // Counts everything after this field, "WAVE" and pad bytes included: two mono 16-bit
        // samples give 4 + 24 + 12 = 40, in a file of 48 bytes.
        U32(file, (int)body.Length);
        body.Position = 0;
        body.CopyTo(file);
        return file.ToArray();
    }

    private static byte[] Encode(float sample, ushort formatTag, int bits)
    {
        var bytes = new byte[bits / 8];
        double clamped = Math.Clamp(sample, -1f, 1f);
        switch (formatTag, bits)
        {
            case (1, 8):
                // Unsigned, with silence at 128: -1 gives 0, and 1 gives 256, which is clamped to
                // 255.
                bytes[0] = (byte)Math.Clamp(Math.Round(clamped * 128 + 128), 0, 255);
                break;
            case (1, 16):
                BinaryPrimitives.WriteInt16LittleEndian(bytes, (short)Math.Clamp(Math.Round(clamped * 32768), short.MinValue, short.MaxValue));
                break;
            case (1, 24):
                // Full scale is one step too large for the positive side, so 1 becomes 8388607;
                // the low three bytes are then stored lowest first.
                int v24 = (int)Math.Clamp(Math.Round(clamped * 8388608), -8388608, 8388607);
                bytes[0] = (byte)v24;
                bytes[1] = (byte)(v24 >> 8);
                bytes[2] = (byte)(v24 >> 16);
                break;
            case (1, 32):
                BinaryPrimitives.WriteInt32LittleEndian(bytes, (int)Math.Clamp(Math.Round(clamped * 2147483648.0), int.MinValue, int.MaxValue));
                break;
            case (3, 32):
                // Float formats take the sample unclamped, so values beyond -1 to 1 reach the
                // file.
                BinaryPrimitives.WriteSingleLittleEndian(bytes, sample);
                break;
            case (3, 64):
                BinaryPrimitives.WriteDoubleLittleEndian(bytes, sample);
                break;
            default:
                throw new ArgumentException($"No test encoding for format {formatTag} with {bits} bits.");
        }
        return bytes;
    }
}
