using System.Runtime.InteropServices;

namespace Vexal;

/// <summary>Keeps everything the mixer wrote, for runs without a sound device and for tests that listen to the mix.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<float> _samples = [];

    public RecordingAudioOutput(int sampleRate = AudioMixer.DefaultSampleRate)
    {
        SampleRate = sampleRate > 0 ? sampleRate : throw new ArgumentOutOfRangeException(nameof(sampleRate), "An audio output needs a sample rate of at least 1 Hz.");
    }

    public int SampleRate { get; }

    /// <summary>The interleaved stereo samples written so far.</summary>
    public ReadOnlySpan<float> Samples => CollectionsMarshal.AsSpan(_samples);

    /// <summary>Stereo frames written so far.</summary>
    public int Frames => _samples.Count / 2;

    public void Write(ReadOnlySpan<float> stereoFrames) => _samples.AddRange(stereoFrames);

    public void Clear() => _samples.Clear();
}
