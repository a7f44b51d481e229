namespace Vexal.Skeletons;

/// <summary>
/// One animation played on a track of an <see cref="AnimationState"/>: its time, loop, delay, speed and
/// mix, and the events it reports. Handlers run after the pose of the update that caused them.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(int track, Animation animation, bool loop)
    {
        TrackIndex = track;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; }

    public Animation Animation { get; }

    public bool Loop { get; set; }

    /// <summary>Seconds to wait before it starts; for a queued entry, measured on the track time of the entry before it.</summary>
    public float Delay { get; set; }

    /// <summary>Seconds it has played.</summary>
    public float TrackTime { get; set; }

    public float TimeScale { get; set; } = 1;

    /// <summary>How strongly it poses the skeleton (0..1).</summary>
    public float Alpha { get; set; } = 1;

    /// <summary>Seconds the change from the entry before it takes.</summary>
    public float MixDuration { get; set; }

    /// <summary>Seconds of that change gone so far.</summary>
    public float MixTime { get; internal set; }

    /// <summary>The entry it is changing from, while the mix lasts.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>The entry queued to follow it.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>The time within the animation: wrapped when it loops, held at the end when it does not.</summary>
    public float AnimationTime => Loop && Animation.Duration > 0 ? TrackTime % Animation.Duration : Math.Min(TrackTime, Animation.Duration);

    /// <summary>Plays so far, counting completed loops.</summary>
    public bool IsComplete => Animation.Duration <= 0 || TrackTime >= Animation.Duration;

    /// <summary>It became the track's current entry.</summary>
    public event Action<TrackEntry>? Start;

    /// <summary>Another entry replaced it while it played; it may still pose during the mix.</summary>
    public event Action<TrackEntry>? Interrupt;

    /// <summary>It will never pose the skeleton again.</summary>
    public event Action<TrackEntry>? End;

    /// <summary>It reached its end, once per loop.</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Its animation fired an event key.</summary>
    public event Action<TrackEntry, SkeletonEvent>? Event;

    // Animation time at the last apply; below 0 before the first, so keys at 0 fire.
    internal float AnimationLast = -1;
    internal int CompletedPlays;
    internal bool Ended;

    internal void Raise(EntryEventKind kind, SkeletonEvent? e)
    {
        switch (kind)
        {
            case EntryEventKind.Start: Start?.Invoke(this); break;
            case EntryEventKind.Interrupt: Interrupt?.Invoke(this); break;
            case EntryEventKind.End: End?.Invoke(this); break;
            case EntryEventKind.Complete: Complete?.Invoke(this); break;
            case EntryEventKind.Event: Event?.Invoke(this, e!); break;
        }
    }

    public override string ToString() => Animation.Name;
}

internal enum EntryEventKind
{
    Start,
    Interrupt,
    End,
    Complete,
    Event,
}
