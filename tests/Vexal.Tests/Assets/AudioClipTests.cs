/*
 * Checks decoding of WAV and Ogg Vorbis bytes into clips, the messages logged for broken input,
 * and reading and writing of sample data. WAV input is made in memory by WavWriter, and the Ogg
 * input is a fixture file beside the test binaries. Sample data is interleaved, left then right,
 * while clip lengths and offsets count frames, so a stereo clip holds two floats per frame.
 */
namespace Vexal.Tests.Assets;

public sealed class AudioClipTests
{
    // Stereo frames: full scale both ways, half scale, silence, and a small value near the 8-bit step.
    private static readonly float[] s_samples = [0f, 0.5f, -0.5f, -1f, 0.25f, 0.99f, -0.03f, 0.75f];

    /// <summary>
    /// Format tag 1 is integer PCM and 3 is floating point. The tolerance is one step of the
    /// integer format, for example 1/128 for 8 bits; floats must come back unchanged apart from the
    /// tiny slack added in the check.
    /// </summary>
    [Theory]
    [InlineData((ushort)1, 8, false, 1 / 128.0)]
    [InlineData((ushort)1, 16, false, 1 / 32768.0)]
    [InlineData((ushort)1, 24, false, 1 / 8388608.0)]
    [InlineData((ushort)1, 32, false, 1e-6)]
    [InlineData((ushort)3, 32, false, 0)]
    [InlineData((ushort)3, 64, false, 0)]
    [InlineData((ushort)1, 16, true, 1 / 32768.0)]
    [InlineData((ushort)3, 32, true, 0)]
    public void WAV_formats_decode_to_the_same_samples(ushort formatTag, int bits, bool extensible, double tolerance)
    {
        var wav = WavWriter.Write(s_samples, channels: 2, frequency: 8000, formatTag, bits, extensible);

        var clip = AudioClip.Decode(wav, "tone");

        Assert.NotNull(clip);
        // Eight interleaved values in two channels make four frames.
        Assert.Equal((2, 8000, 4), (clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal(4 / 8000f, clip.Length);
        var decoded = clip.SampleData.ToArray();
        for (int i = 0; i < s_samples.Length; i++)
            Assert.True(Math.Abs(decoded[i] - s_samples[i]) <= tolerance + 1e-7, $"sample {i}: {decoded[i]} instead of {s_samples[i]}");
    }

    [Fact]
    public void WAV_chunks_of_odd_length_are_padded_before_the_data()
    {
        // RIFF chunks start at even offsets, so a 3-byte chunk is followed by a padding byte. A
        // reader that didn't skip it would look for the data chunk one byte too early.
        var wav = WavWriter.Write([0.5f, -0.5f], 1, 11025, 1, 16, extraChunkBeforeData: [1, 2, 3]);

        var clip = AudioClip.Decode(wav, "padded");

        Assert.NotNull(clip);
        Assert.Equal([0.5f, -0.5f], clip.SampleData.ToArray());
    }

    public static TheoryData<string, byte[], string> BrokenAudio()
    {
        var wav = WavWriter.Write(s_samples, 2, 8000, 1, 16);
        var twelveBit = WavWriter.Write([0f], 1, 8000, 1, 16);
        // Byte 34 is the low byte of the bits-per-sample field: 12 bytes of RIFF header, 8 of
        // chunk header and 14 into fmt.
        twelveBit[34] = 12;
        var notWave = (byte[])wav.Clone();
        "AVI "u8.CopyTo(notWave.AsSpan(8));
        var ogg = File.ReadAllBytes(OggFixturePath);
        var garbledOgg = (byte[])ogg.Clone();
        // The first 40 bytes stay, so the data is still recognised as Ogg and fails later, in
        // decoding. The fixed seed gives the same noise on each run.
        new Random(7).NextBytes(garbledOgg.AsSpan(40, garbledOgg.Length - 40));
        // A row holds the clip name, the bytes and a phrase the log must contain. Cutting 5 bytes
        // leaves 11 of the 16 sample bytes the header announces.
        return new()
        {
            { "truncated wav", wav[..^5], "truncated" },
            { "header only", wav[..12], "no fmt chunk" },
            { "unsupported bits", twelveBit, "not supported" },
            { "riff but not wave", notWave, "RIFF WAVE header" },
            { "garbage", "hello there, not audio"u8.ToArray(), "neither WAV" },
            { "ogg header then noise", garbledOgg, "Ogg Vorbis" },
            { "truncated ogg", ogg[..30], "Ogg Vorbis" },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenAudio))]
    public void Broken_audio_gives_null_and_says_why(string name, byte[] data, string reason)
    {
        // The capture must exist before Decode runs, or the message would be missed.
        using var log = new LogCapture();

        Assert.Null(AudioClip.Decode(data, name));

        Assert.Contains(log.Problems, m => m.Contains(name) && m.Contains(reason));
    }

    private static string OggFixturePath => Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone-440hz-stereo.ogg");

    [Fact]
    public void Ogg_Vorbis_decodes_a_left_channel_tone_and_a_silent_right()
    {
        // The fixture: 0.25 s of a 440 Hz sine at half scale on the left, silence on the right, 22050 Hz.
        var clip = AudioClip.Decode(File.ReadAllBytes(OggFixturePath), "tone");

        Assert.NotNull(clip);
        // 0.25 s at 22050 Hz is 5512.5, hence 5512 whole frames.
        Assert.Equal((2, 22050, 5512), (clip.Channels, clip.Frequency, clip.Samples));
        var data = clip.SampleData.ToArray();
        var left = Enumerable.Range(0, clip.Samples).Select(i => data[2 * i]).ToArray();
        var right = Enumerable.Range(0, clip.Samples).Select(i => data[2 * i + 1]).ToArray();
        double leftRms = Math.Sqrt(left.Average(s => s * s));
        // A sine of amplitude 0.5 has an RMS of 0.5/√2, about 0.354; the range leaves room for
        // lossy coding.
        Assert.InRange(leftRms, 0.30, 0.40);
        Assert.True(right.All(s => Math.Abs(s) < 0.02), "the right channel should stay silent");
        // Counts upward zero crossings, one per cycle: 440 Hz for 0.25 s gives about 110.
        int rising = Enumerable.Range(1, left.Length - 1).Count(i => left[i - 1] < 0 && left[i] >= 0);
        Assert.InRange(rising, 108, 112);
    }

    [Fact]
    public void GetData_and_SetData_work_in_frames_from_an_offset()
    {
        var clip = AudioClip.Create("made", lengthSamples: 3, channels: 2, frequency: 100);
        // Offset 1 skips one frame, two floats, so four of the six values fit. The last two are
        // dropped and the call still succeeds.
        Assert.True(clip.SetData([0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f], offsetSamples: 1));

        var tail = new float[6];
        Assert.True(clip.GetData(tail, offsetSamples: 1));
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f, 0f, 0f], tail);

        var all = new float[6];
        Assert.True(clip.GetData(all, 0));
        Assert.Equal([0f, 0f, 0.1f, 0.2f, 0.3f, 0.4f], all);

        using var log = new LogCapture();
        // A start at frame 4 lies past the three frames, so the call fails and logs why.
        Assert.False(clip.GetData(all, 4));
        Assert.Contains(log.Problems, m => m.Contains("outside"));
    }
}
