namespace Vexal;

/// <summary>
/// Mixes the playing audio sources into stereo once a frame, for the real time since the last frame,
/// and hands the mix to <see cref="Output"/>. Without an output the sources still play on unheard, so
/// their time, clip ends and loops follow real time either way.
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultSampleRate = 44100;

    /// <summary>A frame longer than this (a stall) skips the sources ahead over the rest unmixed.</summary>
    private const double LongestMixSeconds = 1.0;

    private readonly List<AudioSource> _sources = [];
    private readonly List<AudioListener> _listeners = [];
    private float[] _buffer = [];
    private double _frameRemainder;
    private float _volume = 1f;

    /// <summary>Where the mix goes; the backend sets it when it has a sound device. Null mixes for no one.</summary>
    public IAudioOutput? Output { get; set; }

    /// <summary>The rate the sources are mixed at: the output's, else <see cref="DefaultSampleRate"/>.</summary>
    public int SampleRate => Output?.SampleRate ?? DefaultSampleRate;

    /// <summary>Overall volume from 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While set, no source advances and the output gets silence.</summary>
    public bool Paused { get; set; }

    /// <summary>Stereo frames mixed since the engine started.</summary>
    public long FramesMixed { get; private set; }

    internal void AddSource(AudioSource source)
    {
        if (!_sources.Contains(source))
            _sources.Add(source);
    }

    internal void RemoveSource(AudioSource source) => _sources.Remove(source);

    internal void AddListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>Mixes <paramref name="seconds"/> of sound. What goes wrong is logged, never thrown into the frame.</summary>
    internal void Advance(double seconds)
    {
        if (seconds <= 0)
            return;
        try
        {
            int rate = SampleRate;
            double exact = seconds * rate + _frameRemainder;
            // A hair short of a whole frame (frame times summed in floating point) counts as the whole frame.
            long frames = (long)(exact + 1e-6);
            _frameRemainder = exact - frames;
            if (frames == 0)
                return;
            FramesMixed += frames;
            if (Output is null && _sources.Count == 0)
                return; // nothing to hear and no one to hear it
            int mixed = (int)Math.Min(frames, (long)(LongestMixSeconds * rate));
            var mix = Clear(mixed);
            if (!Paused)
                MixSources(mix, (int)(frames - mixed), mixed, rate);
            Output?.Write(mix);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private void MixSources(Span<float> mix, int skipped, int mixed, int rate)
    {
        var listener = _listeners.Count > 0 ? _listeners[^1].Pose : ListenerPose.Origin;
        foreach (var source in _sources.ToArray())
        {
            if (skipped > 0)
                source.Mix([], skipped, rate, listener);
            source.Mix(mix, mixed, rate, listener);
        }
        foreach (ref var sample in mix)
            sample = Math.Clamp(sample, -1f, 1f);
    }

    private Span<float> Clear(int frames)
    {
        if (_buffer.Length < frames * 2)
            _buffer = new float[frames * 2];
        var mix = _buffer.AsSpan(0, frames * 2);
        mix.Clear();
        return mix;
    }
}
