namespace Vexal.Skeletons;

/// <summary>A set of attachments, each for a slot and a name.</summary>
public sealed class Skin(string name)
{
    private readonly Dictionary<(int Slot, string Name), Attachment> _attachments = [];

    public string Name { get; } = name;

    public int Count => _attachments.Count;

    internal void Add(int slot, string name, Attachment attachment) => _attachments[(slot, name)] = attachment;

    public Attachment? Find(int slot, string name) => _attachments.GetValueOrDefault((slot, name));
}
