namespace Vexal;

/// <summary>
/// Tweens and callbacks laid out on one timeline and played as one tween: <see cref="Append"/> puts a
/// tween after everything so far, <see cref="Join"/> beside the last appended one, <see cref="Insert"/>
/// at a time; intervals add empty time and callbacks run when the timeline passes them. The sequence
/// steps its tweens itself (the engine no longer does), loops, eases its timeline and is killed or
/// completed like any tween. Its layout is fixed once it starts to play.
/// </summary>
public sealed class Sequence : Tweener
{
    private readonly List<Item> _items = [];
    private double _lastAppendAt;
    // Where the timeline was last set; before 0 until the first play starts, so callbacks at 0 run.
    private double _time = -1;
    private int _cycle;
    private bool _playing;

    internal Sequence()
    {
    }

    /// <summary>Puts <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tweener tween)
    {
        _lastAppendAt = Duration;
        return Place(Duration, tween);
    }

    /// <summary>Puts <paramref name="tween"/> at the start of the tween appended last, to play beside it.</summary>
    public Sequence Join(Tweener tween) => Place(_lastAppendAt, tween);

    /// <summary>Puts <paramref name="tween"/> at <paramref name="seconds"/> on the timeline.</summary>
    public Sequence Insert(float seconds, Tweener tween) => Place(CheckTime(seconds), tween);

    /// <summary>Puts <paramref name="tween"/> before everything else, moving the rest later by its length.</summary>
    public Sequence Prepend(Tweener tween)
    {
        Shift(Adopt(tween).FullDuration);
        _items.Insert(0, new Item(0, tween, null));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        RequireEditable();
        Duration += CheckTime(seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        RequireEditable();
        Shift(CheckTime(seconds));
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Runs <paramref name="callback"/> each time the timeline passes <paramref name="seconds"/>.</summary>
    public Sequence InsertCallback(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        RequireEditable();
        Add(new Item(CheckTime(seconds), null, callback));
        return this;
    }

    protected override void Begin() => _playing = true;

    protected override void Apply(float progress) => PlayTo(progress * (double)Duration);

    private protected override void Apply(float progress, int cycle, float local)
    {
        if (cycle != _cycle)
        {
            bool restarts = LoopType is LoopType.Restart or LoopType.Incremental;
            if (restarts)
            {
                PlayTo(Duration);
                Rewind();
            }
            _cycle = cycle;
        }
        PlayTo((LoopType == LoopType.Incremental ? progress - cycle : progress) * (double)Duration);
    }

    private Sequence Place(double at, Tweener tween)
    {
        Add(new Item(at, Adopt(tween), null));
        return this;
    }

    private Tweener Adopt(Tweener tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        RequireEditable();
        if (ReferenceEquals(tween, this))
            throw new ArgumentException("A sequence cannot hold itself.", nameof(tween));
        if (tween.Parent is not null)
            throw new ArgumentException("This tween is already in a sequence; make a new tween for each place.", nameof(tween));
        if (!tween.IsActive || tween.Elapsed > 0)
            throw new ArgumentException("Only a tween that has not started can go into a sequence: add it in the frame it is made.", nameof(tween));
        if (tween.Loops < 0)
            throw new ArgumentException("A tween that repeats until killed has no end, so it cannot go into a sequence; give it a number of loops.", nameof(tween));
        tween.Parent = this;
        return tween;
    }

    private void Add(Item item)
    {
        _items.Add(item);
        if (item.Tween is { } tween)
            Duration = (float)Math.Max(Duration, item.At + tween.FullDuration);
        else
            Duration = (float)Math.Max(Duration, item.At);
    }

    private void Shift(double seconds)
    {
        RequireEditable();
        for (int i = 0; i < _items.Count; i++)
            _items[i] = _items[i] with { At = _items[i].At + seconds };
        _lastAppendAt += seconds;
        Duration += (float)seconds;
    }

    private void RequireEditable()
    {
        if (_playing || !IsActive)
            throw new InvalidOperationException("A sequence cannot change once it has started to play or has ended; lay it out in the frame it is made.");
    }

    private static float CheckTime(float seconds) =>
        seconds >= 0 ? seconds : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A time on a sequence cannot be negative.");

    /// <summary>Sets every item to its state at <paramref name="to"/> and runs the callbacks passed on the way, in the direction of travel.</summary>
    private void PlayTo(double to)
    {
        double from = _time;
        _time = to;
        if (to >= from)
        {
            foreach (var item in _items.ToArray())
            {
                if (item.Callback is { } callback)
                {
                    if (item.At > from && item.At <= to)
                        callback();
                }
                else if (to >= item.At)
                    SeekTween(item, to);
            }
            return;
        }
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.Callback is { } callback)
            {
                if (item.At >= to && item.At < from)
                    callback();
            }
            else if (from >= item.At)
                SeekTween(item, to);
        }
    }

    private static void SeekTween(Item item, double to)
    {
        if (!item.Tween!.TargetGone)
            item.Tween.Seek(Math.Max(0, to - item.At));
    }

    /// <summary>Back to the start for the next play: tweens show their start values, last placed first.</summary>
    private void Rewind()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            if (_items[i].Tween is { } tween && !tween.TargetGone)
                tween.Seek(0);
        }
        _time = -1;
    }

    private readonly record struct Item(double At, Tweener? Tween, Action? Callback);
}
