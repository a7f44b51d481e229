namespace Vexal;

/// <summary>
/// Plays a clip into a stereo mix: reads frames at a fractional position with linear interpolation
/// (resampling by the step), folds its channels into two, and wraps or ends at the clip's end.
/// </summary>
internal static class ClipReader
{
    /// <summary>
    /// Adds <paramref name="frames"/> output frames of <paramref name="clip"/> from <paramref name="position"/>
    /// (in clip frames) into <paramref name="mix"/>, moving <paramref name="step"/> clip frames per output frame.
    /// An empty <paramref name="mix"/> or a silent gain only moves the position. False when the clip ended
    /// (it does not loop) or is gone; the position is then past its end.
    /// </summary>
    public static bool Mix(AudioClip clip, ref double position, Span<float> mix, int frames, double step, StereoGain gain, bool loop)
    {
        if (!clip.IsAlive || clip.Samples == 0)
            return false;
        int length = clip.Samples;
        if (mix.IsEmpty || gain.IsSilent)
            return Wrap(ref position, position + step * frames, length, loop);

        var data = clip.SampleData;
        int channels = clip.Channels;
        double at = position;
        for (int i = 0; i < frames; i++)
        {
            if (at >= length)
            {
                if (!loop)
                {
                    position = at;
                    return false;
                }
                at %= length;
            }
            int index = (int)at;
            float fraction = (float)(at - index);
            int next = index + 1 < length ? index + 1 : loop ? 0 : index;
            var (left0, right0) = ReadFrame(data, channels, index);
            var (left1, right1) = ReadFrame(data, channels, next);
            mix[2 * i] += (left0 + (left1 - left0) * fraction) * gain.Left;
            mix[2 * i + 1] += (right0 + (right1 - right0) * fraction) * gain.Right;
            at += step;
        }
        return Wrap(ref position, at, length, loop);
    }

    private static bool Wrap(ref double position, double next, int length, bool loop)
    {
        if (next < length)
        {
            position = next;
            return true;
        }
        position = loop ? next % length : next;
        return loop;
    }

    /// <summary>Mono goes to both sides; with more channels the even ones make the left, the odd ones the right.</summary>
    private static (float Left, float Right) ReadFrame(ReadOnlySpan<float> data, int channels, int frame)
    {
        int start = frame * channels;
        switch (channels)
        {
            case 1:
                return (data[start], data[start]);
            case 2:
                return (data[start], data[start + 1]);
        }
        float left = 0, right = 0;
        for (int c = 0; c < channels; c++)
        {
            if (c % 2 == 0)
                left += data[start + c];
            else
                right += data[start + c];
        }
        return (left / ((channels + 1) / 2), right / (channels / 2));
    }
}
