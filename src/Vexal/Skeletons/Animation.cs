namespace Vexal.Skeletons;

/// <summary>A named animation of a skeleton: its timelines and how long it lasts (its last key).</summary>
public sealed class Animation
{
    internal Animation(string name, Timeline[] timelines)
    {
        Name = name;
        Timelines = timelines;
        Duration = timelines.Length == 0 ? 0 : timelines.Max(t => t.Duration);
        Events = timelines.OfType<EventTimeline>().FirstOrDefault();
    }

    public string Name { get; }

    public float Duration { get; }

    public IReadOnlyList<Timeline> Timelines { get; }

    internal EventTimeline? Events { get; }

    /// <summary>Poses <paramref name="skeleton"/> at <paramref name="time"/> (wrapped when <paramref name="loop"/>), by <paramref name="alpha"/>.</summary>
    public void Apply(Skeleton skeleton, float time, bool loop, float alpha = 1)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        if (loop && Duration > 0)
            time %= Duration;
        foreach (var timeline in Timelines)
            timeline.Apply(skeleton, time, alpha);
    }

    public override string ToString() => Name;
}
