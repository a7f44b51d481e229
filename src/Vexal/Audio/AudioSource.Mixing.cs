using System.Numerics;

namespace Vexal;

public sealed partial class AudioSource
{
    /// <summary>Adds this source's voices into <paramref name="mix"/> (or only advances them when it is empty).</summary>
    internal void Mix(Span<float> mix, int frames, int sampleRate, ListenerPose listener)
    {
        if (_paused || (!_playing && _oneShots.Count == 0))
            return;
        var gain = Gain(listener);
        double speed = Math.Clamp(pitch, 0f, 3f) / sampleRate;
        if (_playing)
        {
            // A clip swapped through the field while playing stops it, as the property does.
            if (!ReferenceEquals(clip, _playingClip) || clip is null
                || !ClipReader.Mix(clip, ref _position, mix, frames, clip.Frequency * speed, gain, loop))
                StopClip();
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            if (!ClipReader.Mix(shot.Clip, ref shot.Position, mix, frames, shot.Clip.Frequency * speed, gain * shot.VolumeScale, loop: false))
                _oneShots.RemoveAt(i);
        }
        if (_destroyWhenFinished && !_playing && _oneShots.Count == 0)
        {
            _destroyWhenFinished = false;
            Destroy(Scenode);
        }
    }

    private StereoGain Gain(ListenerPose listener)
    {
        if (mute)
            return default;
        float blend = Math.Clamp(spatialBlend, 0f, 1f);
        float level = Math.Clamp(volume, 0f, 1f) * Engine.Require().Audio.Volume;
        float pan = Math.Clamp(panStereo, -1f, 1f) * (1 - blend);
        if (blend > 0)
        {
            var offset = Transform.Position - listener.Position;
            float distance = offset.Length();
            level *= 1 + (Attenuation(distance) - 1) * blend;
            if (distance > 1e-6f)
                pan += Vector3.Dot(offset / distance, listener.Right) * blend;
        }
        return StereoGain.Panned(level, pan);
    }

    /// <summary>The fade at <paramref name="distance"/> from the listener under the rolloff mode: 1 at or inside the minimum distance.</summary>
    private float Attenuation(float distance)
    {
        float near = Math.Max(0f, minDistance), far = Math.Max(near, maxDistance);
        if (distance <= near)
            return 1f;
        return rolloffMode switch
        {
            AudioRolloffMode.Linear => far > near ? Math.Clamp(1 - (distance - near) / (far - near), 0f, 1f) : 0f,
            _ => near / Math.Min(distance, far),
        };
    }
}
