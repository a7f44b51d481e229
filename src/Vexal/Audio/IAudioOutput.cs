namespace Vexal;

/// <summary>
/// Where the engine's mixer sends its sound: interleaved stereo float frames (left, right) from -1 to 1
/// at <see cref="SampleRate"/>, written once a frame from the main thread for the time that frame covers.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Frames per second the output takes; the mixer resamples clips to it.</summary>
    int SampleRate { get; }

    void Write(ReadOnlySpan<float> stereoFrames);
}
