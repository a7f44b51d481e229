using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vexal.Raylib.Audio;

/// <summary>
/// Plays the engine's mix on the sound device: the mixer writes each frame's sound from the main thread,
/// and the device's thread pulls it through the stream's callback, which touches only the queue (no
/// raylib calls). Loading, playing and unloading the stream happen on the main thread.
/// </summary>
internal sealed unsafe class MixerStream : IAudioOutput, IDisposable
{
    private const int Rate = AudioMixer.DefaultSampleRate;
    private const double CapacitySeconds = 0.25;
    // More than a device period plus an engine frame, so the steady trickle of frames never runs dry.
    private const double ReserveSeconds = 0.08;

    private static MixerStream? s_playing;

    private readonly AudioStream _stream;
    private bool _disposed;

    private MixerStream(AudioStream stream)
    {
        _stream = stream;
    }

    public int SampleRate => Rate;

    internal SampleQueue Queue { get; } = new((int)(Rate * CapacitySeconds), (int)(Rate * ReserveSeconds));

    /// <summary>Starts a stream on the open sound device; null (with a warning) when it cannot be made.</summary>
    public static MixerStream? Open()
    {
        if (s_playing is not null)
            throw new InvalidOperationException("The engine's mix already plays on the sound device; dispose that stream first.");
        var stream = RL.LoadAudioStream(Rate, 32, 2);
        if (!RL.IsAudioStreamValid(stream))
        {
            Debug.LogWarning("The sound device took no audio stream; the app runs on without sound.");
            return null;
        }
        var output = new MixerStream(stream);
        s_playing = output;
        RL.SetAudioStreamCallback(stream, &Fill);
        RL.PlayAudioStream(stream);
        return output;
    }

    public void Write(ReadOnlySpan<float> stereoFrames) => Queue.Push(stereoFrames);

    // Runs on the sound device's thread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var into = new Span<float>(buffer, checked((int)frames * 2));
        try
        {
            if (s_playing is { } output)
                output.Queue.Pop(into);
            else
                into.Clear();
        }
        catch
        {
            // An exception must not cross into native code; this buffer plays as silence.
            into.Clear();
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        // Unloading takes the device's lock, so no callback runs once it returns.
        RL.UnloadAudioStream(_stream);
        s_playing = null;
    }
}
