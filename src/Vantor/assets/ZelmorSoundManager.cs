using System.Collections;
using System.Numerics;
using Vexal;

namespace Vantor;

/// <summary>
/// The background music and positional sound effects, from audio clips packaged with the app, with two
/// on/off switches in the preferences store ("Vantor_BackSound", "Vantor_SoundEffect"; 1 is on and a
/// missing key counts as on). The start-up does not add it: whoever adds it to "GameManager" (the hall's
/// scripts) makes it the manager "ZelmorSoundManager", which the facade and <see cref="Base"/> then find.
/// </summary>
public sealed class ZelmorSoundManager : Manager
{
    public const string BackSoundKey = "Vantor_BackSound";
    public const string SoundEffectKey = "Vantor_SoundEffect";

    /// <summary>Plays the music; the one on this scene object, added when there is none.</summary>
    private AudioSource? audioSource;

    /// <summary>The loaded clips by path.</summary>
    private readonly Hashtable sounds = new();

    protected override void Awake()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource == null)
        {
            audioSource = Scenode.AddComponent<AudioSource>();
            audioSource.playOnAwake = false;
        }
        var registered = facade.GetManager<ZelmorSoundManager>(ManagerName.Sound);
        if (registered == null)
        {
            // Also when the one registered before was destroyed.
            facade.RemoveManager(ManagerName.Sound);
            facade.AddManager(ManagerName.Sound, this);
        }
    }

    /// <summary>Caches <paramref name="value"/> under <paramref name="key"/> when the key holds nothing and the clip is given.</summary>
    public void Add(string key, AudioClip? value)
    {
        if (sounds[key] is null && value is not null)
            sounds[key] = value;
    }

    /// <summary>The cached clip under <paramref name="key"/>, or null.</summary>
    public AudioClip? Get(string key) => sounds[key] as AudioClip;

    /// <summary>The cached clip, else the packaged audio clip at <paramref name="path"/> (cached when found); null when there is none.</summary>
    public AudioClip? LoadAudioClip(string path)
    {
        var clip = Get(path);
        if (clip is not null)
            return clip;
        clip = Resources.Load<AudioClip>(path);
        Add(path, clip);
        return clip;
    }

    public bool CanPlayBackSound() => PlayerPrefs.GetInt(BackSoundKey, 1) == 1;

    public bool CanPlaySoundEffect() => PlayerPrefs.GetInt(SoundEffectKey, 1) == 1;

    /// <summary>
    /// Starts the packaged music <paramref name="name"/> looping when <paramref name="canPlay"/>, keeping
    /// the music when the playing clip's name is part of <paramref name="name"/>; without
    /// <paramref name="canPlay"/> stops the music and cleans up memory. The callers read the switch.
    /// </summary>
    public void PlayBacksound(string name, bool canPlay)
    {
        var source = MusicSource();
        if (source.clip is { } playing && name.Contains(playing.Name, StringComparison.Ordinal))
        {
            if (canPlay)
                return;
        }
        else if (canPlay)
        {
            source.loop = true;
            source.Clip = LoadAudioClip(name);
            source.Play();
            return;
        }
        source.Stop();
        source.Clip = null;
        Util.ClearMemory();
    }

    /// <summary>Plays <paramref name="clip"/> once at the world <paramref name="position"/> when the effects switch is on.</summary>
    public void Play(AudioClip? clip, Vector3 position)
    {
        if (CanPlaySoundEffect())
            AudioSource.PlayClipAtPoint(clip, position);
    }

    private AudioSource MusicSource() =>
        audioSource ?? throw new InvalidOperationException("The sound manager has no music source: it was used before its creation step ran.");
}
