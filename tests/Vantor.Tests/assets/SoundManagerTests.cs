/*
 * Tests ZelmorSoundManager by what the mixer puts out as well as by its state. The constructor
 * writes the sound files, routes the mixer to a recording and only then adds the manager, whose
 * AudioSource carries the music. LoudnessOver empties the recording, runs frames and measures
 * them, and the tests compare the result with Audible or with zero. The manager registers itself
 * in AppFacade, which outlives an engine, so Dispose has to take it out before the base class
 * cleans up.
 */
using System.Numerics;
using Vantor.SoundGen;
using Vantor.SoundGen.Synth;
using Vexal;

namespace Vantor.Tests.assets;

/// <summary>
/// The sound manager on "GameManager" with the app's own sounds (and two test tones), heard through the
/// engine's mixer routed to a recording.
/// </summary>
public sealed class SoundManagerTests : ShellTest
{
    private readonly RecordingAudioOutput _output = new();
    private readonly ZelmorSoundManager _sound;
    private readonly AudioSource _music;

    /// <summary>
    /// Loudness above which a sound counts as heard. Silence after music is tested as exactly 0
    /// instead.
    /// </summary>
    private const double Audible = 0.01;

    public SoundManagerTests()
    {
        AppSounds.Write(ResourcesDir);
        WriteTone("Sound/bg", 440);
        WriteTone("Sound/other", 660);
        Engine.Audio.Output = _output;
        _sound = new Scenode("GameManager").AddComponent<ZelmorSoundManager>();
        _music = _sound.GetComponent<AudioSource>()!;
        // The first frame measures no time.
        RunFrames(1);
    }

    /// <summary>
    /// Writes a two-second tone. The path is a resource path without extension, in the form that
    /// the manager's methods take.
    /// </summary>
    private void WriteTone(string path, float hertz)
    {
        var voice = new Voice(22050, 2f).Note(0, 2f, hertz, 0.5f);
        WriteFile(Path.Combine("resources", path + ".wav"), WavFile.Encode(voice.Samples, voice.SampleRate));
    }

    /// <summary>Root mean square of what the mixer wrote over <paramref name="frames"/> frames from now.</summary>
    private double LoudnessOver(int frames)
    {
        // Drops what was recorded earlier, so that only the coming frames are measured.
        _output.Clear();
        RunFrames(frames);
        var samples = _output.Samples;
        // Without samples the division below would give NaN, which is not greater than Audible,
        // and a test that expects silence would pass for the wrong reason.
        Assert.True(samples.Length > 0, "the mixer wrote nothing");
        double sum = 0;
        foreach (var s in samples)
            sum += s * s;
        return Math.Sqrt(sum / samples.Length);
    }

    [Fact]
    public void Adding_it_to_the_scene_registers_it_as_the_sound_manager()
    {
        Assert.Same(_sound, AppFacade.Instance.GetManager<ZelmorSoundManager>(ManagerName.Sound));
        Assert.Same(_sound, _sound.ZelmorSoundManager);
        // A second manager must neither take over the registration nor start to play.
        var second = new Scenode("Other").AddComponent<ZelmorSoundManager>();
        Assert.Same(_sound, AppFacade.Instance.GetManager<ZelmorSoundManager>(ManagerName.Sound));
        Assert.False(second.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void Music_is_heard_until_it_is_switched_off_which_also_cleans_up_memory()
    {
        _sound.PlayBacksound("Sound/LobbyMusic", true);
        Assert.True(LoudnessOver(60) > Audible);
        Assert.True(_music.loop);
        // Taken while the music plays, to compare later: getting a different object for the same
        // path shows that switching the music off also emptied the cache of Resources.
        var cachedByResources = Resources.Load<AudioClip>("Sound/LobbyMusic");

        _sound.PlayBacksound("Sound/LobbyMusic", false);

        Assert.Equal(0, LoudnessOver(10));
        Assert.Null(_music.clip);
        Assert.NotSame(cachedByResources, Resources.Load<AudioClip>("Sound/LobbyMusic"));
    }

    /// <summary>
    /// The playing clip is named "bg". "music/bg_hall" contains that name, so the music plays on
    /// although no such file was written; "Sound/other" does not contain it and starts from 0.
    /// </summary>
    [Theory]
    [InlineData("Sound/bg", true)]
    [InlineData("music/bg_hall", true)]
    [InlineData("Sound/other", false)]
    public void Music_whose_name_holds_the_playing_clips_name_plays_on_and_other_music_takes_over(string next, bool playsOn)
    {
        _sound.PlayBacksound("Sound/bg", true);
        // Moves the play position away from 0, so that a restart could be told from playing on.
        RunFrames(30);
        float before = _music.Time;

        _sound.PlayBacksound(next, true);

        Assert.True(_music.IsPlaying);
        Assert.Equal(playsOn ? "bg" : "other", _music.clip!.Name);
        // Exact equality holds because no frame has run since the position was read.
        Assert.Equal(playsOn ? before : 0f, _music.Time);
        Assert.True(LoudnessOver(10) > Audible);
    }

    [Fact]
    public void Music_that_is_not_packaged_plays_nothing_and_is_not_cached()
    {
        _sound.PlayBacksound("Sound/missing", true);

        Assert.False(_music.IsPlaying);
        Assert.Null(_sound.Get("Sound/missing"));
        Assert.Equal(0, LoudnessOver(5));
    }

    [Fact]
    public void Clips_are_cached_by_path_and_a_cached_path_keeps_its_first_clip()
    {
        var clip = _sound.LoadAudioClip("Sound/bg")!;
        Assert.Same(clip, _sound.Get("Sound/bg"));
        // The path is taken, so this Add changes nothing and the first clip stays. Adding null
        // further down stores nothing that Get would return.
        _sound.Add("Sound/bg", _sound.LoadAudioClip("Sound/other"));
        Assert.Same(clip, _sound.LoadAudioClip("Sound/bg"));
        _sound.Add("Sound/none", null);
        Assert.Null(_sound.Get("Sound/none"));
    }

    /// <summary>
    /// A null setting means that the preference was never written, which counts as on.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Effects_play_only_while_their_switch_is_on(int? setting, bool heard)
    {
        // Written after the manager was made, so the manager must not rely on a value read at its
        // creation.
        if (setting is { } value)
            PlayerPrefs.SetInt(ZelmorSoundManager.SoundEffectKey, value);

        _sound.Play(_sound.LoadAudioClip("Sound/Click"), Vector3.Zero);

        Assert.Equal(heard, _sound.CanPlaySoundEffect());
        Assert.Equal(heard, LoudnessOver(10) > Audible);
    }

    [Fact]
    public void An_effect_far_from_the_listener_is_quieter_than_one_at_it()
    {
        new Scenode("Ears").AddComponent<AudioListener>();
        var clip = _sound.LoadAudioClip("Sound/Win");

        _sound.Play(clip, Vector3.Zero);
        double near = LoudnessOver(20);
        // Gives the first effect time to fade out, as its tail would be counted in the second
        // measurement.
        RunFrames(60);
        _sound.Play(clip, new Vector3(0, 0, 40));
        double far = LoudnessOver(20);

        // The far effect must still reach the output, only at less than a tenth of the loudness.
        Assert.True(far > 0 && far < near / 10, $"near {near}, far {far}");
    }

    [Fact]
    public void The_switches_are_read_from_the_preferences_after_a_restart()
    {
        Assert.True(_sound.CanPlayBackSound());
        PlayerPrefs.SetInt(ZelmorSoundManager.BackSoundKey, 0);
        PlayerPrefs.SetInt(ZelmorSoundManager.SoundEffectKey, 0);
        RunFrames(1);
        Engine.Dispose();

        // Uses the same data path as the disposed engine; this is how the new one finds the saved
        // preferences.
        var restarted = new Engine(new EngineOptions { ProductName = "Vantor", PersistentDataPath = Path.Combine(Root, "data"), ResourcesPath = ResourcesDir });
        try
        {
            var sound = new Scenode("GameManager").AddComponent<ZelmorSoundManager>();

            Assert.False(sound.CanPlayBackSound());
            Assert.False(sound.CanPlaySoundEffect());
        }
        finally
        {
            // While its engine runs: the registration outlives engines.
            AppFacade.Instance.RemoveManager(ManagerName.Sound);
            restarted.Dispose();
        }
    }

    public override void Dispose()
    {
        try
        {
            // Not after the restart test disposed its engines: a facade made without an engine is never
            // dropped, and the tests after this one would find its stale managers.
            if (Engine.Current is not null)
                AppFacade.Instance.RemoveManager(ManagerName.Sound);
        }
        finally
        {
            // In a finally, so that the base class cleans up even if removing the manager throws.
            base.Dispose();
        }
    }
}
