namespace Vexal;

/// <summary>
/// Keyframed curves for an object and the objects below it, with events at times. Clips are assets: an
/// animation plays a clip through a state of its own, so one clip can drive many objects.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    private readonly List<ClipCurve> _curves = [];
    private readonly List<AnimationEvent> _events = [];
    private float? _length;

    public AnimationClip(string name = "New Clip")
    {
        Name = name;
    }

    /// <summary>Seconds; unless set, the time of the last key or event.</summary>
    public float Length
    {
        get => _length ?? MathF.Max(_curves.Count > 0 ? _curves.Max(c => c.Curve.Duration) : 0, _events.Count > 0 ? _events[^1].Time : 0);
        set => _length = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "A clip's length cannot be negative.");
    }

    public float FrameRate { get; set; } = 60;

    /// <summary>How states of this clip wrap when they say <see cref="Vexal.WrapMode.Default"/>.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    public IReadOnlyList<ClipCurve> Curves => _curves;

    /// <summary>The events by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Sets the curve of one property of the object at <paramref name="path"/>, replacing any; a null curve removes it.</summary>
    public void SetCurve(string path, string property, AnimationCurve? curve)
    {
        _curves.RemoveAll(c => c.Path == (path ?? "") && string.Equals(c.Property, property, StringComparison.OrdinalIgnoreCase));
        if (curve is not null)
            _curves.Add(new ClipCurve(path ?? "", property, curve));
    }

    public void ClearCurves() => _curves.Clear();

    /// <summary>Adds an event, kept in time order (after events already at the same time).</summary>
    public void AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        if (string.IsNullOrEmpty(animationEvent.FunctionName))
            throw new ArgumentException("An animation event needs the name of the method it calls.", nameof(animationEvent));
        int index = _events.FindLastIndex(e => e.Time <= animationEvent.Time) + 1;
        _events.Insert(index, animationEvent);
    }

    /// <summary>Poses <paramref name="root"/> and the objects below it as the clip is at <paramref name="time"/> (clamped to the clip), firing no events.</summary>
    public void SampleAnimation(Scenode root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        var blender = new PoseBlender();
        blender.Add(this, Math.Clamp(time, 0, Length), 1f, root.Transform);
        blender.Apply();
    }

    /// <inheritdoc cref="AnimationClipReader.Read"/>
    public static AnimationClip FromJson(string json, string name) => AnimationClipReader.Read(json, name);
}
