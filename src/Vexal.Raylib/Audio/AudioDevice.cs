using RL = Raylib_cs.Raylib;

namespace Vexal.Raylib.Audio;

/// <summary>
/// The sound output: opens the device and plays the engine's mix on it. Without a sound card it stays
/// closed, the mixer gets no output and the app runs on silently, its sources still advancing.
/// </summary>
internal sealed class AudioDevice : IDisposable
{
    private AudioMixer? _mixer;

    public bool IsReady { get; private set; }

    /// <summary>The stream the mix plays through; null while no device is open.</summary>
    public MixerStream? Stream { get; private set; }

    public void Open(AudioMixer mixer)
    {
        AlsaMessages.Silence();
        RL.InitAudioDevice();
        IsReady = RL.IsAudioDeviceReady();
        if (!IsReady)
        {
            Debug.LogWarning("No audio device could be opened (no sound card?); the app runs on without sound.");
            return;
        }
        Stream = MixerStream.Open();
        if (Stream is null)
            return;
        _mixer = mixer;
        mixer.Output = Stream;
    }

    public void Dispose()
    {
        if (!IsReady)
            return;
        IsReady = false;
        if (_mixer is not null && ReferenceEquals(_mixer.Output, Stream))
            _mixer.Output = null;
        Stream?.Dispose();
        Stream = null;
        RL.CloseAudioDevice();
    }
}
