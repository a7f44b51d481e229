namespace Vexal.Skeletons;

/// <summary>
/// One posable instance of a <see cref="SkeletonData"/>: its bones, its slots in drawing order and its
/// skin. Animations set local values; <see cref="UpdateWorldTransform"/> then works out the world frames.
/// <see cref="X"/>, <see cref="Y"/> and the scales place the whole skeleton (a scale of -1 flips it).
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] _bones;
    private readonly Slot[] _slots;

    public Skeleton(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        _bones = new Bone[data.Bones.Count];
        foreach (var bd in data.Bones)
            _bones[bd.Index] = new Bone(bd, this, bd.Parent is null ? null : _bones[bd.Parent.Index]);
        _slots = data.Slots.Select(sd => new Slot(sd, _bones[sd.Bone.Index], this)).ToArray();
        Skin = data.DefaultSkin;
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    public IReadOnlyList<Bone> Bones => _bones;

    /// <summary>Slots in drawing order, back to front.</summary>
    public IReadOnlyList<Slot> Slots => _slots;

    public Skin? Skin { get; private set; }

    public float X { get; set; }
    public float Y { get; set; }
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;

    /// <summary>Tints every slot.</summary>
    public Color Color { get; set; } = Color.White;

    public Bone? FindBone(string name) => Array.Find(_bones, b => b.Name == name);

    public Slot? FindSlot(string name) => Array.Find(_slots, s => s.Name == name);

    /// <summary>Shows the skin named <paramref name="name"/>; slots take its attachments of their setup names.</summary>
    public void SetSkin(string name)
    {
        Skin = Data.FindSkin(name) ?? throw new ArgumentException($"The skeleton \"{Data.Name}\" has no skin \"{name}\"; it has: {string.Join(", ", Data.Skins.Select(s => s.Name))}.", nameof(name));
        SetSlotsToSetupPose();
    }

    /// <summary>The attachment named <paramref name="name"/> for slot <paramref name="slot"/>: from the skin, else the default skin.</summary>
    public Attachment? GetAttachment(int slot, string name) =>
        Skin?.Find(slot, name) ?? Data.DefaultSkin?.Find(slot, name);

    /// <summary>Shows <paramref name="attachment"/> (null for none) in the slot named <paramref name="slot"/>.</summary>
    public void SetAttachment(string slot, string? attachment)
    {
        var s = FindSlot(slot) ?? throw new ArgumentException($"The skeleton \"{Data.Name}\" has no slot \"{slot}\".", nameof(slot));
        s.Attachment = attachment is null ? null
            : GetAttachment(s.Data.Index, attachment) ?? throw new ArgumentException($"The slot \"{slot}\" has no attachment \"{attachment}\" in its skin.", nameof(attachment));
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var bone in _bones)
            bone.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        foreach (var slot in _slots)
            slot.SetToSetupPose();
    }

    /// <summary>Works out every bone's world frame, parents first.</summary>
    public void UpdateWorldTransform()
    {
        foreach (var bone in _bones)
            bone.UpdateWorldTransform();
    }
}
