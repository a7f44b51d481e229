namespace Vexal.Skeletons;

/// <summary>
/// Plays animations on numbered tracks and poses a skeleton with them: each track has a current entry
/// and a queue of entries to follow; a new entry mixes in from the one it replaces over its mix
/// duration; higher tracks pose over lower ones. <see cref="Update"/> moves time, <see cref="Apply"/>
/// poses; the events of updates and changes (start, interrupt, end, complete, event keys) go to the entry's handlers
/// and then to this state's, after the pose.
/// </summary>
public sealed class AnimationState
{
    private readonly List<TrackEntry?> _tracks = [];
    private readonly Dictionary<(Animation From, Animation To), float> _mixes = [];
    private readonly List<(TrackEntry Entry, EntryEventKind Kind, SkeletonEvent? Event)> _queue = [];
    private readonly List<SkeletonEvent> _fired = [];
    private bool _draining;

    public AnimationState(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
    }

    public SkeletonData Data { get; }

    /// <summary>Speeds up or slows every track.</summary>
    public float TimeScale { get; set; } = 1;

    /// <summary>The mix duration between two animations that <see cref="SetMix"/> did not name.</summary>
    public float DefaultMix { get; set; }

    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Interrupt;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    /// <summary>Sets the seconds that changing from <paramref name="from"/> to <paramref name="to"/> takes.</summary>
    public void SetMix(string from, string to, float seconds) =>
        _mixes[(Data.RequireAnimation(from), Data.RequireAnimation(to))] = seconds >= 0 ? seconds : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A mix cannot last a negative time.");

    public float GetMix(Animation from, Animation to) => _mixes.TryGetValue((from, to), out var s) ? s : DefaultMix;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>Plays <paramref name="animation"/> on <paramref name="track"/> now, mixing from what played there; drops what was queued.</summary>
    public TrackEntry SetAnimation(int track, string animation, bool loop) => SetAnimation(track, Data.RequireAnimation(animation), loop);

    public TrackEntry SetAnimation(int track, Animation animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        var entry = new TrackEntry(CheckTrack(track), animation, loop);
        var current = GetCurrent(track);
        if (current is not null)
            DropQueue(current);
        SetCurrent(track, current, entry);
        Drain();
        return entry;
    }

    /// <summary>
    /// Queues <paramref name="animation"/> after the last entry of <paramref name="track"/> (or plays it after
    /// <paramref name="delay"/> on an empty track). A delay of 0 or less counts from the end of the entry
    /// before, less the mix, so the change finishes as it ends.
    /// </summary>
    public TrackEntry AddAnimation(int track, string animation, bool loop, float delay) => AddAnimation(track, Data.RequireAnimation(animation), loop, delay);

    public TrackEntry AddAnimation(int track, Animation animation, bool loop, float delay)
    {
        ArgumentNullException.ThrowIfNull(animation);
        var entry = new TrackEntry(CheckTrack(track), animation, loop);
        var last = GetCurrent(track);
        if (last is null)
        {
            entry.Delay = Math.Max(0, delay);
            SetCurrent(track, null, entry);
            Drain();
            return entry;
        }
        while (last.Next is not null)
            last = last.Next;
        entry.MixDuration = GetMix(last.Animation, animation);
        if (delay <= 0)
            delay = Math.Max(0, last.Animation.Duration - entry.MixDuration + delay);
        entry.Delay = delay;
        last.Next = entry;
        return entry;
    }

    /// <summary>Stops the track: its entries end and the skeleton keeps the pose they left.</summary>
    public void ClearTrack(int track)
    {
        var current = GetCurrent(track);
        if (current is null)
            return;
        DropQueue(current);
        for (var e = current; e is not null; e = e.MixingFrom)
            Queue(e, EntryEventKind.End);
        _tracks[track] = null;
        Drain();
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++)
            ClearTrack(i);
    }

    /// <summary>
    /// Moves every track on by <paramref name="delta"/> seconds (times the time scales), starting queued
    /// entries and ending finished mixes, and reports the current entries' event keys and completions passed.
    /// </summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        for (int i = 0; i < _tracks.Count; i++)
        {
            var current = _tracks[i];
            if (current is null)
                continue;
            float d = delta * current.TimeScale;
            if (current.Delay > 0)
            {
                current.Delay -= d;
                if (current.Delay > 0)
                    continue;
                d = -current.Delay;
                current.Delay = 0;
            }
            var next = current.Next;
            if (next is not null && current.TrackTime + d >= next.Delay)
            {
                float over = current.TrackTime + d - next.Delay;
                current.TrackTime += d;
                Report(current);
                current.Next = null;
                SetCurrent(i, current, next);
                next.TrackTime = over * next.TimeScale / Math.Max(current.TimeScale, 1e-6f);
                next.Delay = 0;
                next.MixTime = Math.Min(next.MixDuration, over);
                Report(next);
                continue;
            }
            current.TrackTime += d;
            Report(current);
            if (current.MixingFrom is { } from)
            {
                from.TrackTime += delta * from.TimeScale;
                current.MixTime += delta;
                if (current.MixTime >= current.MixDuration)
                {
                    current.MixingFrom = null;
                    Queue(from, EntryEventKind.End);
                }
            }
        }
        Drain();
    }

    /// <summary>
    /// Poses <paramref name="skeleton"/>: bones and slot colours from the setup pose, then each track in
    /// order, a mixing entry first at full strength and the entry mixing in over it by the share of its
    /// mix gone.
    /// </summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        skeleton.SetBonesToSetupPose();
        foreach (var slot in skeleton.Slots)
        {
            slot.Color = slot.Data.Color;
            slot.Deform.Clear();
        }
        foreach (var entry in _tracks)
        {
            if (entry is null || entry.Delay > 0)
                continue;
            float alpha = entry.Alpha;
            if (entry.MixingFrom is { } from)
            {
                from.Animation.Apply(skeleton, from.AnimationTime, from.Loop, from.Alpha);
                alpha *= entry.MixDuration > 0 ? Math.Min(1, entry.MixTime / entry.MixDuration) : 1;
            }
            entry.Animation.Apply(skeleton, entry.AnimationTime, entry.Loop, alpha);
        }
    }

    /// <summary>Queues the event keys passed since the entry's last report and a completion when a play finished.</summary>
    private void Report(TrackEntry entry)
    {
        var animation = entry.Animation;
        float now = entry.AnimationTime, last = entry.AnimationLast;
        int plays = animation.Duration > 0 ? (int)(entry.TrackTime / animation.Duration) : 1;
        if (!entry.Loop)
            plays = Math.Min(plays, 1);
        bool wrapped = plays > entry.CompletedPlays && entry.Loop;
        if (animation.Events is { } events)
        {
            _fired.Clear();
            if (wrapped)
            {
                events.Fire(last, animation.Duration, _fired);
                events.Fire(-1, now, _fired);
            }
            else
                events.Fire(last, now, _fired);
            foreach (var e in _fired)
                Queue(entry, EntryEventKind.Event, e);
        }
        if (plays > entry.CompletedPlays)
        {
            entry.CompletedPlays = plays;
            Queue(entry, EntryEventKind.Complete);
        }
        entry.AnimationLast = now;
    }

    private void SetCurrent(int track, TrackEntry? current, TrackEntry entry)
    {
        while (_tracks.Count <= track)
            _tracks.Add(null);
        if (current is not null)
        {
            Queue(current, EntryEventKind.Interrupt);
            // Only one mix at a time: what the current entry was mixing from ends now.
            if (current.MixingFrom is { } older)
            {
                current.MixingFrom = null;
                Queue(older, EntryEventKind.End);
            }
            if (current.Delay > 0)
                Queue(current, EntryEventKind.End);
            else
            {
                entry.MixingFrom = current;
                if (entry.MixDuration <= 0)
                    entry.MixDuration = GetMix(current.Animation, entry.Animation);
                if (entry.MixDuration <= 0)
                {
                    entry.MixingFrom = null;
                    Queue(current, EntryEventKind.End);
                }
            }
        }
        _tracks[track] = entry;
        Queue(entry, EntryEventKind.Start);
    }

    private static void DropQueue(TrackEntry current)
    {
        current.Next = null;
    }

    private void Queue(TrackEntry entry, EntryEventKind kind, SkeletonEvent? e = null)
    {
        if (entry.Ended)
            return;
        if (kind == EntryEventKind.End)
            entry.Ended = true;
        _queue.Add((entry, kind, e));
    }

    /// <summary>Hands the queued events to their handlers; events that handlers cause are handed out in the same pass.</summary>
    private void Drain()
    {
        if (_draining)
            return;
        _draining = true;
        try
        {
            for (int i = 0; i < _queue.Count; i++)
            {
                var (entry, kind, e) = _queue[i];
                try
                {
                    entry.Raise(kind, e);
                    switch (kind)
                    {
                        case EntryEventKind.Start: Start?.Invoke(entry); break;
                        case EntryEventKind.Interrupt: Interrupt?.Invoke(entry); break;
                        case EntryEventKind.End: End?.Invoke(entry); break;
                        case EntryEventKind.Complete: Complete?.Invoke(entry); break;
                        case EntryEventKind.Event: Event?.Invoke(entry, e!); break;
                    }
                }
                catch (Exception failure)
                {
                    // A failing handler is logged; the animation and the other handlers go on.
                    Debug.LogException(failure);
                }
            }
        }
        finally
        {
            _queue.Clear();
            _draining = false;
        }
    }

    private static int CheckTrack(int track) =>
        track is >= 0 and < 1000 ? track : throw new ArgumentOutOfRangeException(nameof(track), track, "Tracks are numbered from 0.");
}
