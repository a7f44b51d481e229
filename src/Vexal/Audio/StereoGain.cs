namespace Vexal;

/// <summary>How loud a voice goes into the left and right channel of the mix.</summary>
internal readonly record struct StereoGain(float Left, float Right)
{
    public bool IsSilent => Left == 0f && Right == 0f;

    public static StereoGain operator *(StereoGain gain, float scale) => new(gain.Left * scale, gain.Right * scale);

    /// <summary>Balance from -1 (left only) through 0 (both at full) to 1 (right only).</summary>
    public static StereoGain Panned(float volume, float pan)
    {
        pan = Math.Clamp(pan, -1f, 1f);
        return new StereoGain(volume * (pan > 0 ? 1 - pan : 1), volume * (pan < 0 ? 1 + pan : 1));
    }
}
