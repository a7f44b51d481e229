namespace Vexal;

/// <summary>Decoded sound: PCM float samples from -1 to 1, channels interleaved.</summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] _data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        _data = data;
        Channels = channels;
        Frequency = frequency;
    }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Samples => _data.Length / Channels;

    /// <summary>Seconds of sound.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>The interleaved samples, for backends that play them.</summary>
    public ReadOnlySpan<float> SampleData => _data;

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames, to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples < 0)
            throw new ArgumentOutOfRangeException(nameof(lengthSamples), "A clip cannot have a negative length.");
        if (channels < 1)
            throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs at least one channel.");
        if (frequency < 1)
            throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a sample rate of at least 1 Hz.");
        return new AudioClip(name, new float[(long)lengthSamples * channels], channels, frequency);
    }

    /// <summary>
    /// Copies interleaved samples starting at frame <paramref name="offsetSamples"/> into <paramref name="data"/>;
    /// entries past the clip's end are set to silence. False when the offset is outside the clip.
    /// </summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!CheckOffset(offsetSamples, nameof(GetData)))
            return false;
        int start = offsetSamples * Channels;
        int count = Math.Min(data.Length, _data.Length - start);
        Array.Copy(_data, start, data, 0, count);
        Array.Clear(data, count, data.Length - count);
        return true;
    }

    /// <summary>Writes interleaved samples from frame <paramref name="offsetSamples"/> on; what does not fit is dropped.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        EnsureAlive();
        if (!CheckOffset(offsetSamples, nameof(SetData)))
            return false;
        int start = offsetSamples * Channels;
        Array.Copy(data, 0, _data, start, Math.Min(data.Length, _data.Length - start));
        return true;
    }

    /// <summary>Decodes WAV or Ogg Vorbis, told apart by their headers; null (with a warning) for anything else or broken data.</summary>
    public static AudioClip? Decode(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        var (decoded, error) = data.AsSpan().StartsWith("RIFF"u8) ? WavDecoder.Decode(data)
            : data.AsSpan().StartsWith("OggS"u8) ? OggDecoder.Decode(data)
            : (null, "it is neither WAV (RIFF) nor Ogg data");
        if (decoded is not { } pcm)
        {
            Debug.LogWarning($"AudioClip: \"{name}\" could not be decoded: {error}.");
            return null;
        }
        return new AudioClip(name, pcm.Samples, pcm.Channels, pcm.Frequency);
    }

    private bool CheckOffset(int offsetSamples, string operation)
    {
        if (offsetSamples >= 0 && offsetSamples <= Samples)
            return true;
        Debug.LogWarning($"AudioClip.{operation}: frame {offsetSamples} is outside \"{Name}\", which has {Samples} frames.");
        return false;
    }
}

/// <summary>What an audio decoder produces: interleaved float samples.</summary>
internal readonly record struct DecodedPcm(float[] Samples, int Channels, int Frequency);
