namespace Vexal.Skeletons;

/// <summary>A posed slot: the attachment it shows now, its colour and the deform offsets of a mesh attachment.</summary>
public sealed class Slot
{
    private Attachment? _attachment;

    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        Skeleton = skeleton;
    }

    public SlotData Data { get; }

    public Bone Bone { get; }

    public Skeleton Skeleton { get; }

    public string Name => Data.Name;

    public Color Color { get; set; }

    /// <summary>What the slot shows; changing it clears the deform offsets.</summary>
    public Attachment? Attachment
    {
        get => _attachment;
        set
        {
            if (ReferenceEquals(_attachment, value))
                return;
            _attachment = value;
            Deform.Clear();
        }
    }

    /// <summary>Offsets a deform key puts on a mesh attachment's vertices (empty for none).</summary>
    public List<float> Deform { get; } = [];

    public void SetToSetupPose()
    {
        Color = Data.Color;
        Attachment = Data.AttachmentName is { } name ? Skeleton.GetAttachment(Data.Index, name) : null;
        Deform.Clear();
    }
}
