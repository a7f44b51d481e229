namespace Vexal.Raylib.Audio;

/// <summary>
/// Stereo frames on their way from the main thread's mixer to the sound device's thread. It holds a
/// reserve before it lets frames flow, so that the mixer's once-a-frame writes and the device's own
/// reads even out; when it runs dry it fills silence and builds the reserve up again. Past its
/// capacity (frames mixed faster than real time) the oldest frames are dropped.
/// </summary>
internal sealed class SampleQueue(int capacityFrames, int reserveFrames)
{
    private readonly float[] _ring = new float[capacityFrames * 2];
    private readonly Lock _lock = new();
    private int _start;
    private int _count;
    private bool _flowing;

    /// <summary>Frames handed to the device that came from the mixer.</summary>
    public long FramesDelivered { get; private set; }

    /// <summary>Frames the device asked for while none were ready, played as silence.</summary>
    public long FramesStarved { get; private set; }

    public int QueuedFrames
    {
        get
        {
            lock (_lock)
                return _count / 2;
        }
    }

    public void Push(ReadOnlySpan<float> frames)
    {
        lock (_lock)
        {
            if (frames.Length > _ring.Length)
                frames = frames[^_ring.Length..];
            int overflow = _count + frames.Length - _ring.Length;
            if (overflow > 0)
                Drop(overflow);
            int end = (_start + _count) % _ring.Length;
            int first = Math.Min(frames.Length, _ring.Length - end);
            frames[..first].CopyTo(_ring.AsSpan(end));
            frames[first..].CopyTo(_ring);
            _count += frames.Length;
        }
    }

    /// <summary>Fills <paramref name="into"/> with queued frames, silence where there are none (yet).</summary>
    public void Pop(Span<float> into)
    {
        lock (_lock)
        {
            if (!_flowing && _count / 2 >= reserveFrames)
                _flowing = true;
            int taken = _flowing ? Math.Min(into.Length, _count) : 0;
            int first = Math.Min(taken, _ring.Length - _start);
            _ring.AsSpan(_start, first).CopyTo(into);
            _ring.AsSpan(0, taken - first).CopyTo(into[first..]);
            into[taken..].Clear();
            Drop(taken);
            FramesDelivered += taken / 2;
            if (taken < into.Length)
            {
                FramesStarved += (into.Length - taken) / 2;
                _flowing = false;
            }
        }
    }

    private void Drop(int samples)
    {
        _start = (_start + samples) % _ring.Length;
        _count -= samples;
    }
}
