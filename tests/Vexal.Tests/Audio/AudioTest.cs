namespace Vexal.Tests.Audio;

/// <summary>An engine whose mix is recorded, with clips decoded from WAV files made here.</summary>
public abstract class AudioTest : EngineTest
{
    protected AudioTest()
    {
        Engine.Audio.Output = Output;
        // The first frame measures no time; from the second on each one covers 1/60 s.
        RunFrames(1);
    }

    protected RecordingAudioOutput Output { get; } = new(44100);

    /// <summary>A clip holding one level per channel for <paramref name="seconds"/>: its mix shows gains exactly.</summary>
    protected static AudioClip Level(double seconds, int frequency = 44100, params float[] channelLevels)
    {
        if (channelLevels.Length == 0)
            channelLevels = [0.5f];
        int frames = (int)Math.Round(seconds * frequency);
        var samples = new float[frames * channelLevels.Length];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = channelLevels[i % channelLevels.Length];
        var clip = AudioClip.Decode(WavWriter.Write(samples, channelLevels.Length, frequency, formatTag: 3, bits: 32), "level");
        Assert.NotNull(clip);
        return clip;
    }

    protected AudioSource NewSource(AudioClip? clip, bool playOnAwake = false)
    {
        var source = new Scenode("speaker").AddComponent<AudioSource>();
        source.playOnAwake = playOnAwake;
        source.Clip = clip;
        return source;
    }

    /// <summary>The last stereo frame written to the output.</summary>
    protected (float Left, float Right) LastFrame()
    {
        var samples = Output.Samples;
        Assert.True(samples.Length >= 2, "Nothing was mixed yet.");
        return (samples[^2], samples[^1]);
    }

    /// <summary>Stereo frames of the recording in which either channel is not silent.</summary>
    protected int AudibleFrames()
    {
        var samples = Output.Samples;
        int audible = 0;
        for (int i = 0; i + 1 < samples.Length; i += 2)
        {
            if (samples[i] != 0f || samples[i + 1] != 0f)
                audible++;
        }
        return audible;
    }
}
