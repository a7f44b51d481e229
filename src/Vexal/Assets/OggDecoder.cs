/*
 * Decodes a whole Ogg Vorbis stream in memory, block by block, into one interleaved float array.
 * Failure is returned as a null result with an error text rather than thrown, except when memory
 * runs out.
 */
using NVorbis;

namespace Vexal;

/// <summary>Reads Ogg Vorbis with NVorbis into interleaved float samples.</summary>
internal static class OggDecoder
{
    public static (DecodedPcm? Pcm, string Error) Decode(byte[] data)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            int channels = reader.Channels, frequency = reader.SampleRate;
            if (channels < 1 || frequency < 1)
                return (null, $"the Vorbis header gives {channels} channels at {frequency} Hz");
            // The capacity is only a starting size, capped at 16,777,216 floats so that a huge
            // length in the header cannot reserve memory up front; longer sound still grows the
            // list.
            var samples = new List<float>(checked((int)Math.Min(reader.TotalSamples * channels, 1 << 24)));
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                samples.AddRange(buffer.AsSpan(0, read));
            return (new DecodedPcm(samples.ToArray(), channels, frequency), "");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // NVorbis signals malformed streams with several exception types.
            return (null, $"the Ogg Vorbis stream is malformed ({e.Message})");
        }
    }
}
