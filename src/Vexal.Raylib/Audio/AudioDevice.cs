using RL = Raylib_cs.Raylib;

namespace Vexal.Raylib.Audio;

/// <summary>The sound output. Without a sound card it stays closed and the app runs on silently.</summary>
internal sealed class AudioDevice : IDisposable
{
    public bool IsReady { get; private set; }

    public void Open()
    {
        AlsaMessages.Silence();
        RL.InitAudioDevice();
        IsReady = RL.IsAudioDeviceReady();
        if (!IsReady)
            Debug.LogWarning("No audio device could be opened (no sound card?); the app runs on without sound.");
    }

    public void Dispose()
    {
        if (!IsReady)
            return;
        IsReady = false;
        RL.CloseAudioDevice();
    }
}
