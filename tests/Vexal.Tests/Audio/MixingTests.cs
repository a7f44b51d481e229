/*
 * Checks the sample values the mixer writes to the recording output. Most tests play clips of
 * constant level, so the last stereo frame directly shows the gain applied; the tone test counts
 * zero crossings over the whole recording instead. Sources are set up first, then played, then
 * RunFrames moves time on by 1/60 s per frame, and only then is the output read. AssertLevel
 * compares both channels within rounding.
 */
using System.Numerics;

namespace Vexal.Tests.Audio;

public sealed class MixingTests : AudioTest
{
    [Fact]
    public void One_shots_add_up_over_the_clip_and_end_on_their_own()
    {
        var source = NewSource(Level(1.0, channelLevels: 0.1f));
        source.Play();
        source.PlayOneShot(Level(0.1, channelLevels: 0.2f));
        source.PlayOneShot(Level(0.3, channelLevels: 0.4f), volumeScale: 0.5f);

        // After 3 frames (0.05 s) all three sound: 0.1 + 0.2 + 0.4 × 0.5. After 12 frames (0.2 s)
        // the 0.1 s shot has ended, and after 22 (0.37 s) the 0.3 s one has too, leaving the clip
        // alone.
        RunFrames(3);
        AssertLevel(0.1f + 0.2f + 0.2f, LastFrame());
        RunFrames(9);
        AssertLevel(0.1f + 0.2f, LastFrame());
        RunFrames(10);
        AssertLevel(0.1f, LastFrame());

        source.Stop();
        RunFrames(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_alone_keep_the_source_playing_until_they_end()
    {
        // With no clip set, only the one-shot can make IsPlaying true. It lasts 0.1 s, which is 6
        // frames, so it sounds at 3 and has ended by 8.
        var source = NewSource(null);
        source.PlayOneShot(Level(0.1, channelLevels: 0.3f));
        Assert.True(source.IsPlaying);
        RunFrames(3);
        AssertLevel(0.3f, LastFrame());
        RunFrames(5);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Expected is the default level 0.5 times both volumes: 0.5 × 0.4 × 0.5 = 0.1 in the last row.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 1f, 0.25f)]
    [InlineData(1f, true, 1f, 0f)]
    [InlineData(1f, false, 0.5f, 0.25f)]
    [InlineData(0.4f, false, 0.5f, 0.1f)]
    public void Volume_mute_and_the_listener_volume_scale_the_mix(float volume, bool mute, float listenerVolume, float expected)
    {
        AudioListener.Volume = listenerVolume;
        var source = NewSource(Level(1.0));
        source.Volume = volume;
        source.Mute = mute;
        source.Play();

        RunFrames(5);

        AssertLevel(expected, LastFrame());
        // Holds for the muted row too: muting silences a source but does not stop its clock.
        Assert.Equal(5 / 60f, source.Time, 3);
    }

    /// <summary>
    /// Columns are mode, spatial blend, source position, left and right. The level is 0.5, with a
    /// minimum distance of 2 and a maximum of 40 set in the test. At distance 8 the gain is 2 ÷ 8,
    /// giving 0.125; beyond 40 it stays at 2 ÷ 40, giving 0.025. Linear at 21 is (40 − 21) ÷ (40 −
    /// 2), a half. Half blend averages 0.5 and 0.125 to 0.3125.
    /// </summary>
    public static TheoryData<AudioRolloffMode, float, Vector3, float, float> Placements => new()
    {
        // Plain stereo ignores where the source is.
        { AudioRolloffMode.Logarithmic, 0f, new Vector3(0, 0, 40), 0.5f, 0.5f },
        // Inside the minimum distance: full volume.
        { AudioRolloffMode.Logarithmic, 1f, new Vector3(0, 0, 2), 0.5f, 0.5f },
        // Logarithmic: minimum ÷ distance.
        { AudioRolloffMode.Logarithmic, 1f, new Vector3(0, 0, 8), 0.125f, 0.125f },
        // Held at its value at the maximum distance beyond it.
        { AudioRolloffMode.Logarithmic, 1f, new Vector3(0, 0, 100), 0.025f, 0.025f },
        // Linear: halfway between minimum and maximum.
        { AudioRolloffMode.Linear, 1f, new Vector3(0, 0, 21), 0.25f, 0.25f },
        { AudioRolloffMode.Linear, 1f, new Vector3(0, 0, 60), 0f, 0f },
        // Half spatial: halfway between plain and attenuated.
        { AudioRolloffMode.Logarithmic, 0.5f, new Vector3(0, 0, 8), 0.3125f, 0.3125f },
        // Off to the listener's right: heard on the right only.
        { AudioRolloffMode.Logarithmic, 1f, new Vector3(2, 0, 0), 0f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Spatial_sources_fade_with_distance_from_the_listener_and_pan_to_its_side(AudioRolloffMode mode, float blend, Vector3 position, float left, float right)
    {
        var listener = new Scenode("ears").AddComponent<AudioListener>();
        listener.Transform.Position = new Vector3(0, 0, 0);
        var source = NewSource(Level(1.0, channelLevels: 0.5f));
        source.Transform.Position = position;
        source.SpatialBlend = blend;
        source.RolloffMode = mode;
        // The expected values in Placements are worked out from these two distances, so change
        // them together.
        source.MinDistance = 2f;
        source.MaxDistance = 40f;
        source.Play();

        RunFrames(2);

        var (l, r) = LastFrame();
        Assert.Equal(left, l, 4);
        Assert.Equal(right, r, 4);
    }

    [Fact]
    public void The_listener_s_position_is_where_distance_counts_from()
    {
        var listener = new Scenode("ears").AddComponent<AudioListener>();
        listener.Transform.Position = new Vector3(0, 0, 10);
        var source = NewSource(Level(1.0, channelLevels: 0.5f));
        source.Transform.Position = new Vector3(0, 0, 14);
        // The distance is 14 − 10 = 4 and the source's default rolloff then gives a quarter of
        // 0.5. Measured from the origin it would be 14, and the level far lower.
        source.SpatialBlend = 1f;
        source.Play();

        RunFrames(2);

        AssertLevel(0.125f, LastFrame());
    }

    /// <summary>
    /// Mono goes to both sides and stereo passes through. With four channels, the first and third
    /// average to the left, (0.2 + 0.6) ÷ 2 = 0.4, and the second and fourth to the right, 0.6.
    /// </summary>
    public static TheoryData<float[], float, float> Layouts => new()
    {
        { [0.3f], 0.3f, 0.3f },
        { [0.4f, -0.2f], 0.4f, -0.2f },
        { [0.2f, 0.4f, 0.6f, 0.8f], 0.4f, 0.6f },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Clip_channels_fold_into_stereo(float[] channelLevels, float left, float right)
    {
        NewSource(Level(1.0, channelLevels: channelLevels)).Play();

        RunFrames(2);

        var (l, r) = LastFrame();
        Assert.Equal(left, l, 5);
        Assert.Equal(right, r, 5);
    }

    [Fact]
    public void A_clip_at_half_the_output_rate_keeps_its_duration()
    {
        var source = NewSource(Level(0.5, frequency: 22050));
        // Half a second at 22050 Hz. Played without rate conversion at 44100 Hz it would last only
        // a quarter of a second.
        Assert.Equal(11025, source.Clip!.Samples);
        source.Play();

        // 29 frames are 0.483 s, just before the end; two more pass 0.5 s.
        RunFrames(29);
        Assert.True(source.IsPlaying);
        Assert.Equal(29 / 60f, source.Time, 3);
        RunFrames(2);

        Assert.False(source.IsPlaying);
        // Half a second at the output rate, give or take one frame for the ends.
        Assert.Equal(22050, AudibleFrames(), 1.0);
    }

    [Fact]
    public void Resampling_keeps_the_pitch_of_a_tone_and_pitch_scales_it()
    {
        var tone = Sine(hertz: 441, seconds: 1, frequency: 22050);
        var source = NewSource(tone);
        source.Play();
        RunFrames(30);
        // 30 frames record half a second, where one crossing more or less shifts the result by 1
        // Hz; the tolerance allows for a few.
        Assert.Equal(441, ZeroCrossingsPerSecond(), 3.0);

        source.Stop();
        // The count covers the whole recording, so the first tone must be cleared before the
        // second is measured.
        Output.Clear();
        source.Pitch = 2f;
        source.Play();
        RunFrames(15);
        Assert.Equal(882, ZeroCrossingsPerSecond(), 6.0);
        // Time is the position in the clip, not time elapsed: 0.25 s at double pitch moves it by
        // 0.5 s.
        Assert.Equal(2 * 15 / 60f, source.Time, 3);
    }

    [Fact]
    public void The_mix_is_clipped_to_full_scale()
    {
        // The two add up to 1.6, which must come out as 1.
        var source = NewSource(Level(1.0, channelLevels: 0.8f));
        source.Play();
        source.PlayOneShot(Level(1.0, channelLevels: 0.8f));

        RunFrames(2);

        AssertLevel(1f, LastFrame());
    }

    /// <summary>
    /// Fills the clip through Create and SetData, not by decoding a WAV. A tone of 441 Hz at 22050
    /// Hz has 50 samples per cycle.
    /// </summary>
    private static AudioClip Sine(double hertz, double seconds, int frequency)
    {
        var clip = AudioClip.Create("sine", (int)(seconds * frequency), 1, frequency);
        var samples = new float[clip.Samples];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = 0.5f * MathF.Sin((float)(2 * Math.PI * hertz * i / frequency));
        clip.SetData(samples, 0);
        return clip;
    }

    /// <summary>Half the sign changes per second of the left channel: the tone's frequency.</summary>
    private double ZeroCrossingsPerSecond()
    {
        var samples = Output.Samples;
        int crossings = 0;
        // Steps of two stay on the left channel, starting at the second frame so that there is one
        // before it.
        for (int i = 2; i < samples.Length; i += 2)
        {
            // Zero counts as not negative, so a sample of exactly zero on the way through does not
            // count as two crossings.
            if ((samples[i - 2] < 0) != (samples[i] < 0))
                crossings++;
        }
        // A cycle crosses zero twice. Something must have been recorded, or this divides zero by
        // zero and gives NaN.
        return crossings / 2.0 / (Output.Frames / 44100.0);
    }

    private static void AssertLevel(float expected, (float Left, float Right) frame)
    {
        Assert.Equal(expected, frame.Left, 5);
        Assert.Equal(expected, frame.Right, 5);
    }
}
