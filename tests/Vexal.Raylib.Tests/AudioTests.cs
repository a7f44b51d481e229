/*
 * Plays generated tones through the engine's audio and checks positions, mixed frame counts and
 * the stream to the device. PlayTone opens the window, builds a quiet sine clip and starts it; the
 * tests then advance frames. Some cases must hold without a sound card, while one brings its own
 * null device.
 */
namespace Vexal.Raylib.Tests;

public sealed class AudioTests : WindowTest
{
    private NullSoundDevice? _nullDevice;

    [WindowFact]
    public void A_source_plays_on_through_the_window_without_a_sound_card()
    {
        var source = PlayTone(seconds: 0.5, loop: true);

        RunFrames(45);

        Assert.True(source.IsPlaying);
        // 44 frames at 60 per second are 0.733 s; wrapped around the 0.5 s loop that leaves 0.233
        // s.
        Assert.Equal(44 / 60f % 0.5f, source.Time, 2);
        if (!Window.AudioAvailable)
        {
            Assert.Null(Engine.Audio.Output);
            Assert.Null(Window.MixStream);
        }
        // At 44100 samples per second one frame mixes 44100 / 60 = 735, and 45 frames run account
        // for 44 mixed.
        Assert.Equal(44 * 735, Engine.Audio.FramesMixed);
    }

    [WindowFact]
    public void A_clip_ends_and_a_point_sound_s_object_goes_without_a_sound_card()
    {
        var source = PlayTone(seconds: 0.2, loop: false);
        AudioSource.PlayClipAtPoint(source.Clip, System.Numerics.Vector3.Zero);

        // 20 frames last 0.33 s, longer than the 0.2 s clip.
        RunFrames(20);

        Assert.False(source.IsPlaying);
        Assert.Null(Scenode.Find("One shot audio"));
    }

    [WindowFact]
    public void With_a_sound_device_the_mix_streams_to_it()
    {
        // Created before this test first touches Window, so that the window finds it when it opens
        // its audio.
        _nullDevice = new NullSoundDevice();
        Assert.True(Window.AudioAvailable, "The null sound device did not open.");
        var stream = Window.MixStream;
        Assert.NotNull(stream);
        Assert.Same(stream, Engine.Audio.Output);

        PlayTone(seconds: 1, loop: true);
        RunUntil(() => stream.Queue.FramesDelivered > 44100 / 10, "the device pulls a tenth of a second of the mix");

        Engine.Dispose();
        Assert.Null(Engine.Audio.Output);
    }

    private AudioSource PlayTone(double seconds, bool loop)
    {
        // Read only for the getter's effect, so that the window exists before the clip and the
        // Scenode are made.
        _ = Window;
        var clip = AudioClip.Create("tone", (int)(seconds * 22050), 1, 22050);
        var samples = new float[clip.Samples];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = 0.01f * MathF.Sin(2 * MathF.PI * 440 * i / 22050);
        clip.SetData(samples, 0);
        var source = new Scenode("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.Play();
        return source;
    }

    public override void Dispose()
    {
        // The window goes first, as its stream may still be using the device.
        base.Dispose();
        _nullDevice?.Dispose();
    }
}
