/*
 * Checks how a source's state follows the clock: IsPlaying, Time and the sound recorded, through
 * play, pause, seek, loop, stop, disable and clip change. Each test advances time only with
 * RunFrames and compares Time with a count of frames. Where silence matters, the last recorded
 * frame is checked too, since state and sound could disagree.
 */
namespace Vexal.Tests.Audio;

public sealed class PlaybackTests : AudioTest
{
    /// <summary>
    /// Seconds covered by one run frame. The base constructor has already used up the first,
    /// untimed one, so n frames here are n times this.
    /// </summary>
    private const float Frame = 1 / 60f;

    [Fact]
    public void Play_pause_and_stop_move_time_and_sound_as_real_time_passes()
    {
        var source = NewSource(Level(1.0));
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        RunFrames(30);
        Assert.Equal(30 * Frame, source.Time, 3);
        Assert.Equal((0.5f, 0.5f), LastFrame());

        source.Pause();
        RunFrames(10);
        Assert.False(source.IsPlaying);
        Assert.Equal(30 * Frame, source.Time, 3);
        Assert.Equal((0f, 0f), LastFrame());

        source.UnPause();
        RunFrames(6);
        Assert.True(source.IsPlaying);
        // The 10 paused frames do not count: 30 + 6, not 46.
        Assert.Equal(36 * Frame, source.Time, 3);

        source.Stop();
        RunFrames(2);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal((0f, 0f), LastFrame());
    }

    [Fact]
    public void A_clip_ends_by_itself_and_a_seek_before_play_sets_where_it_starts()
    {
        var source = NewSource(Level(0.5));
        // Half of the 0.5 s clip is left, which is 15 frames: still playing after 14, ended after
        // 16. The position then returns to 0.
        source.Time = 0.25f;
        source.Play();
        RunFrames(14);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f + 14 * Frame, source.Time, 3);

        RunFrames(2);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal((0f, 0f), LastFrame());
        Assert.Equal(0.25 * 44100, AudibleFrames(), 1.0);
    }

    [Fact]
    public void A_looping_clip_wraps_round_and_keeps_sounding()
    {
        var source = NewSource(Level(0.25));
        source.Loop = true;
        source.Play();

        RunFrames(20);

        Assert.True(source.IsPlaying);
        // The clip lasts 15 frames, so after 20 it stands 5 frames into its second round.
        Assert.Equal(20 * Frame % 0.25f, source.Time, 3);
        // Every recorded frame sounds, so wrapping leaves no gap.
        Assert.Equal(Output.Frames, AudibleFrames());
        // One frame at 60 per second is 44100 ÷ 60 = 735 stereo frames.
        Assert.Equal(20 * 735, Output.Frames);
    }

    [Fact]
    public void Playing_again_restarts_and_changing_the_clip_stops()
    {
        var source = NewSource(Level(1.0));
        source.Play();
        RunFrames(12);
        // No Stop comes first: Play on a playing source goes back to the start.
        source.Play();
        Assert.Equal(0f, source.Time);
        RunFrames(3);
        Assert.Equal(3 * Frame, source.Time, 3);

        // The new clip has the same content, yet assigning it still stops playback and resets the
        // position.
        source.Clip = Level(1.0);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_disabled_source_does_not_play_and_disabling_a_playing_one_stops_it()
    {
        var source = NewSource(Level(1.0));
        source.Play();
        RunFrames(3);

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        using (var log = new LogCapture())
        {
            // Play on a disabled source logs a problem and starts nothing; it does not throw.
            source.Play();
            Assert.Contains(log.Problems, m => m.Contains("disabled", StringComparison.Ordinal));
        }
        RunFrames(3);
        Assert.False(source.IsPlaying);
        Assert.Equal((0f, 0f), LastFrame());
    }

    [Fact]
    public void Pausing_the_listener_holds_every_source_and_the_output_goes_silent()
    {
        var source = NewSource(Level(1.0));
        source.Play();
        RunFrames(6);

        AudioListener.Pause = true;
        RunFrames(6);
        // The clock stands still with the sound, so after release the source goes on from frame 6
        // to frame 12.
        Assert.Equal(6 * Frame, source.Time, 3);
        Assert.Equal((0f, 0f), LastFrame());

        AudioListener.Pause = false;
        RunFrames(6);
        Assert.Equal(12 * Frame, source.Time, 3);
        Assert.Equal((0.5f, 0.5f), LastFrame());
    }

    [Fact]
    public void Without_an_output_sources_still_advance_and_end()
    {
        // Replaces the recorder set by the base constructor, so sources must advance from the
        // frame clock alone, and the recorder must stay empty.
        Engine.Audio.Output = null;
        var source = NewSource(Level(0.2));
        source.Play();

        RunFrames(6);
        Assert.Equal(6 * Frame, source.Time, 3);
        RunFrames(8);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Output.Frames);
    }
}
