namespace Vexal.Skeletons;

/// <summary>
/// A skeleton as read from its JSON file: the setup pose of its bones and slots, its skins, events
/// and animations. Shared by every <see cref="Skeleton"/> posed from it; nothing here changes at run time.
/// </summary>
public sealed class SkeletonData
{
    internal SkeletonData(string name, BoneData[] bones, SlotData[] slots, Skin[] skins, EventData[] events, Animation[] animations)
    {
        Name = name;
        Bones = bones;
        Slots = slots;
        Skins = skins;
        Events = events;
        Animations = animations;
    }

    public string Name { get; }

    /// <summary>Bones with every parent before its children.</summary>
    public IReadOnlyList<BoneData> Bones { get; }

    /// <summary>Slots in setup drawing order, back to front.</summary>
    public IReadOnlyList<SlotData> Slots { get; }

    public IReadOnlyList<Skin> Skins { get; }

    public IReadOnlyList<EventData> Events { get; }

    public IReadOnlyList<Animation> Animations { get; }

    public Skin? DefaultSkin => FindSkin("default");

    public BoneData? FindBone(string name) => Bones.FirstOrDefault(b => b.Name == name);

    public SlotData? FindSlot(string name) => Slots.FirstOrDefault(s => s.Name == name);

    public Skin? FindSkin(string name) => Skins.FirstOrDefault(s => s.Name == name);

    public Animation? FindAnimation(string name) => Animations.FirstOrDefault(a => a.Name == name);

    /// <summary>The animation named <paramref name="name"/>, or an error naming those there are.</summary>
    public Animation RequireAnimation(string name) =>
        FindAnimation(name) ?? throw new ArgumentException($"The skeleton \"{Name}\" has no animation \"{name}\"; it has: {string.Join(", ", Animations.Select(a => a.Name))}.", nameof(name));
}

/// <summary>A bone's setup pose: position, rotation (degrees), scale and shear relative to its parent, and its length.</summary>
public sealed record BoneData(int Index, string Name, BoneData? Parent, float Length, float X, float Y, float Rotation, float ScaleX, float ScaleY, float ShearX, float ShearY);

/// <summary>A slot's setup: the bone it hangs on, its colour and the attachment it shows (null for none).</summary>
public sealed record SlotData(int Index, string Name, BoneData Bone, Color Color, string? AttachmentName);

/// <summary>A named event that animations fire, with its default values.</summary>
public sealed record EventData(string Name, int Int, float Float, string? String);

/// <summary>One firing of an event by an animation, with the values that key gave.</summary>
public sealed record SkeletonEvent(EventData Data, float Time, int Int, float Float, string? String)
{
    public string Name => Data.Name;
}
