using System.Numerics;

namespace Vexal;

/// <summary>
/// Plays an <see cref="AudioClip"/> from its object: play, pause, stop, loop, volume, pitch, mute and a
/// seekable time, plus one-shot clips layered over it. Sound is mixed for the real time between frames,
/// so a clip started in a frame reads time 0 there and has advanced by the next frame's delta.
/// With <see cref="spatialBlend"/> above 0 the source is heard from its position relative to the
/// <see cref="AudioListener"/>, fading with distance. Its public fields are its saved state.
/// A source plays only while it is enabled and its object active; disabling it stops it.
/// </summary>
public sealed partial class AudioSource : Behaviour
{
    public AudioClip? clip;
    /// <summary>Plays the clip each time the source is enabled, starting with its creation.</summary>
    public bool playOnAwake = true;
    public bool loop;
    /// <summary>Plays on unheard: time still advances.</summary>
    public bool mute;
    /// <summary>From 0 to 1.</summary>
    public float volume = 1f;
    /// <summary>Playback speed and pitch together, from 0 (held) to 3; 1 is the clip as recorded.</summary>
    public float pitch = 1f;
    /// <summary>Left-right balance of the unspatialised part, from -1 (left) to 1 (right).</summary>
    public float panStereo;
    /// <summary>0 plays as plain stereo, 1 is heard fully from the source's position; between blends the two.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    private AudioClip? _playingClip;
    private double _position;
    private bool _playing;
    private bool _paused;
    private readonly List<OneShot> _oneShots = [];
    private bool _destroyWhenFinished;

    private sealed class OneShot(AudioClip clip, float volumeScale)
    {
        public AudioClip Clip { get; } = clip;
        public float VolumeScale { get; } = volumeScale;
        public double Position;
    }

    /// <summary>The clip <see cref="Play"/> plays; changing it stops what plays.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
                return;
            StopClip();
            clip = value;
        }
    }

    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }
    public bool Loop { get => loop; set => loop = value; }
    public bool Mute { get => mute; set => mute = value; }
    public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }
    public float Pitch { get => pitch; set => pitch = Math.Clamp(value, 0f, 3f); }
    public float PanStereo { get => panStereo; set => panStereo = Math.Clamp(value, -1f, 1f); }
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = Math.Clamp(value, 0f, 1f); }
    public float MinDistance { get => minDistance; set => minDistance = Math.Max(0f, value); }
    public float MaxDistance { get => maxDistance; set => maxDistance = Math.Max(0f, value); }
    public AudioRolloffMode RolloffMode { get => rolloffMode; set => rolloffMode = value; }

    /// <summary>True while the clip or a one-shot plays and the source is not paused.</summary>
    public bool IsPlaying => !_paused && (_playing || _oneShots.Count > 0);

    /// <summary>Seconds into the clip; setting it seeks (before <see cref="Play"/>, it is where play starts).</summary>
    public float Time
    {
        get => clip is { IsAlive: true } c ? (float)(_position / c.Frequency) : 0f;
        set
        {
            if (clip is { IsAlive: true } c)
                Seek(value * (double)c.Frequency, c);
        }
    }

    /// <summary>Frames into the clip, in the clip's own rate.</summary>
    public int TimeSamples
    {
        get => clip is { IsAlive: true } ? (int)_position : 0;
        set
        {
            if (clip is { IsAlive: true } c)
                Seek(value, c);
        }
    }

    /// <summary>
    /// Plays the clip: from the start when it already plays or is paused, else from <see cref="Time"/>
    /// (0 unless seeked). Nothing happens without a clip; a disabled source logs a warning.
    /// </summary>
    public void Play()
    {
        EnsureAlive();
        if (!CanPlay(nameof(Play)) || clip is not { IsAlive: true })
            return;
        if (_playing || _paused)
            _position = 0;
        _playingClip = clip;
        _playing = true;
        _paused = false;
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever plays, at this source's settings times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        EnsureAlive();
        if (oneShotClip is not { IsAlive: true })
        {
            Debug.LogWarning($"AudioSource.PlayOneShot on \"{Name}\" was given no clip (null or destroyed); nothing plays.");
            return;
        }
        if (!CanPlay(nameof(PlayOneShot)))
            return;
        _oneShots.Add(new OneShot(oneShotClip, Math.Max(0f, volumeScale)));
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (_playing || _oneShots.Count > 0)
            _paused = true;
    }

    public void UnPause() => _paused = false;

    /// <summary>Stops the clip and the one-shots; time goes back to 0.</summary>
    public void Stop()
    {
        StopClip();
        _oneShots.Clear();
        _paused = false;
    }

    /// <summary>Plays <paramref name="clip"/> once from <paramref name="position"/> on a temporary object that is destroyed when the clip ends.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is not { IsAlive: true })
        {
            Debug.LogWarning("AudioSource.PlayClipAtPoint was given no clip (null or destroyed); nothing plays.");
            return;
        }
        var node = new Scenode("One shot audio");
        node.Transform.Position = position;
        var source = node.AddComponent<AudioSource>();
        source.clip = clip;
        source.SpatialBlend = 1f;
        source.Volume = volume;
        source._destroyWhenFinished = true;
        source.Play();
    }

    protected override void OnEnable()
    {
        Engine.Require().Audio.AddSource(this);
        if (playOnAwake)
            Play();
    }

    protected override void OnDisable()
    {
        Stop();
        Engine.Current?.Audio.RemoveSource(this);
    }

    private bool CanPlay(string operation)
    {
        if (IsActiveAndEnabled)
            return true;
        Debug.LogWarning($"AudioSource.{operation} on \"{Name}\": the source is disabled or its object inactive, so it cannot play. Enable it first.");
        return false;
    }

    private void Seek(double frames, AudioClip target) => _position = Math.Clamp(frames, 0, Math.Max(0, target.Samples - 1));

    private void StopClip()
    {
        _playing = false;
        _playingClip = null;
        _position = 0;
    }
}
