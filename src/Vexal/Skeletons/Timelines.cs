using System.Runtime.InteropServices;

namespace Vexal.Skeletons;

/// <summary>
/// One animated property of a skeleton over time. Applying it at a time sets the property toward the
/// keyed value by <c>alpha</c> (1 replaces what is there, less mixes it with it); before the first key
/// it leaves the property alone.
/// </summary>
public abstract class Timeline
{
    private protected Timeline(float[] times)
    {
        Times = times;
        Curves = new Curves(times.Length);
    }

    public float[] Times { get; }

    public Curves Curves { get; }

    public float Duration => Times.Length > 0 ? Times[^1] : 0;

    public abstract void Apply(Skeleton skeleton, float time, float alpha);

    /// <summary>The last key at or before <paramref name="time"/>, or -1 when the time is before the first key.</summary>
    private protected int KeyAt(float time)
    {
        int i = Array.BinarySearch(Times, time);
        return i >= 0 ? LastOfEqual(i) : ~i - 1;
    }

    private int LastOfEqual(int i)
    {
        while (i + 1 < Times.Length && Times[i + 1] == Times[i])
            i++;
        return i;
    }

    /// <summary>For a time at or after the first key: the key before, and the share of the change to the next one (by its curve).</summary>
    private protected (int Key, float Percent) Between(float time)
    {
        int key = KeyAt(time);
        if (key >= Times.Length - 1)
            return (Times.Length - 1, 0);
        float span = Times[key + 1] - Times[key];
        return (key, span > 0 ? Curves.Percent(key, (time - Times[key]) / span) : 1);
    }

    private protected static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>Which of a bone's local values a <see cref="BoneTimeline"/> keys.</summary>
public enum BoneProperty
{
    Rotate,
    Translate,
    Scale,
    Shear,
}

/// <summary>
/// Keys of a bone's rotation (one value: degrees added to the setup rotation), translation (x, y added
/// to the setup position), scale (x, y multiplying the setup scale) or shear (x, y added to the setup shear).
/// </summary>
public sealed class BoneTimeline : Timeline
{
    private readonly float[] _values;

    internal BoneTimeline(int bone, BoneProperty property, float[] times, float[] values) : base(times)
    {
        Bone = bone;
        Property = property;
        _values = values;
    }

    public int Bone { get; }

    public BoneProperty Property { get; }

    private int Width => Property == BoneProperty.Rotate ? 1 : 2;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (Times.Length == 0 || time < Times[0])
            return;
        var bone = skeleton.Bones[Bone];
        var setup = bone.Data;
        var (key, p) = Between(time);
        int w = Width, at = key * w, next = Math.Min(key + 1, Times.Length - 1) * w;
        float x = Lerp(_values[at], _values[next], p);
        float y = w == 2 ? Lerp(_values[at + 1], _values[next + 1], p) : 0;
        switch (Property)
        {
            case BoneProperty.Rotate:
                float change = setup.Rotation + x - bone.Rotation;
                change -= MathF.Round(change / 360) * 360;
                bone.Rotation += change * alpha;
                break;
            case BoneProperty.Translate:
                bone.X += (setup.X + x - bone.X) * alpha;
                bone.Y += (setup.Y + y - bone.Y) * alpha;
                break;
            case BoneProperty.Scale:
                bone.ScaleX += (setup.ScaleX * x - bone.ScaleX) * alpha;
                bone.ScaleY += (setup.ScaleY * y - bone.ScaleY) * alpha;
                break;
            case BoneProperty.Shear:
                bone.ShearX += (setup.ShearX + x - bone.ShearX) * alpha;
                bone.ShearY += (setup.ShearY + y - bone.ShearY) * alpha;
                break;
        }
    }
}

/// <summary>Keys of a slot's colour (straight RGBA).</summary>
public sealed class ColorTimeline : Timeline
{
    private readonly Color[] _colors;

    internal ColorTimeline(int slot, float[] times, Color[] colors) : base(times)
    {
        Slot = slot;
        _colors = colors;
    }

    public int Slot { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (Times.Length == 0 || time < Times[0])
            return;
        var (key, p) = Between(time);
        var value = Color.Lerp(_colors[key], _colors[Math.Min(key + 1, _colors.Length - 1)], p);
        var slot = skeleton.Slots[Slot];
        slot.Color = Color.Lerp(slot.Color, value, alpha);
    }
}

/// <summary>Keys of the attachment a slot shows (a name, or null for none); the change is immediate.</summary>
public sealed class AttachmentTimeline : Timeline
{
    private readonly string?[] _names;

    internal AttachmentTimeline(int slot, float[] times, string?[] names) : base(times)
    {
        Slot = slot;
        _names = names;
    }

    public int Slot { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (Times.Length == 0 || time < Times[0] || alpha < 0.5f)
            return;
        string? name = _names[KeyAt(time)];
        skeleton.Slots[Slot].Attachment = name is null ? null : skeleton.GetAttachment(Slot, name);
    }
}

/// <summary>Keys of offsets added to a mesh attachment's vertex positions while its slot shows it.</summary>
public sealed class DeformTimeline : Timeline
{
    private readonly float[][] _offsets;

    internal DeformTimeline(int slot, MeshAttachment attachment, float[] times, float[][] offsets) : base(times)
    {
        Slot = slot;
        Attachment = attachment;
        _offsets = offsets;
    }

    public int Slot { get; }

    public MeshAttachment Attachment { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var slot = skeleton.Slots[Slot];
        if (Times.Length == 0 || time < Times[0] || !ReferenceEquals(slot.Attachment, Attachment))
            return;
        var (key, p) = Between(time);
        var a = _offsets[key];
        var b = _offsets[Math.Min(key + 1, _offsets.Length - 1)];
        int n = Attachment.DeformLength;
        var deform = slot.Deform;
        if (deform.Count != n)
        {
            deform.Clear();
            CollectionsMarshal.SetCount(deform, n);
        }
        var span = CollectionsMarshal.AsSpan(deform);
        for (int i = 0; i < n; i++)
            span[i] += (Lerp(a[i], b[i], p) - span[i]) * alpha;
    }
}

/// <summary>Keys that fire events; applying sets nothing, <see cref="Fire"/> collects the events passed.</summary>
public sealed class EventTimeline : Timeline
{
    private readonly SkeletonEvent[] _events;

    internal EventTimeline(float[] times, SkeletonEvent[] events) : base(times) => _events = events;

    public IReadOnlyList<SkeletonEvent> Events => _events;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
    }

    /// <summary>Adds the events keyed after <paramref name="after"/> up to and at <paramref name="upTo"/>.</summary>
    public void Fire(float after, float upTo, List<SkeletonEvent> into)
    {
        for (int i = 0; i < _events.Length; i++)
        {
            if (Times[i] > after && Times[i] <= upTo)
                into.Add(_events[i]);
        }
    }
}
