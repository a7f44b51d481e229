/*
 * Keeps the ordered root list and each node's RootScene in step, so roots should be added and
 * removed only through these methods.
 */
namespace Vexal;

/// <summary>A loaded scene: a name and its ordered root objects.</summary>
public sealed class Scene
{
    private readonly List<Scenode> _roots = [];

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    public int Handle { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<Scenode> RootObjects => _roots;

    internal void AddRoot(Scenode node)
    {
        // Leaving the old scene first keeps a node out of two lists; adding it again to the same
        // scene moves it to the end.
        node.RootScene?.RemoveRoot(node);
        node.RootScene = this;
        _roots.Add(node);
    }

    internal void RemoveRoot(Scenode node)
    {
        if (_roots.Remove(node))
            node.RootScene = null;
    }

    internal int RootIndexOf(Scenode node) => _roots.IndexOf(node);

    internal void MoveRoot(Scenode node, int index)
    {
        if (!_roots.Remove(node))
            return;
        // The index counts after removal: moving A to 2 in A, B, C gives B, C, A.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), node);
    }

    public override string ToString() => Name;
}
