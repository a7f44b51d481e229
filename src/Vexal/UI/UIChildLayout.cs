namespace Vexal.UI;

public enum UIChildSorting
{
    /// <summary>The children's hierarchy order.</summary>
    None,

    /// <summary>By name, ordinal.</summary>
    Alphabetic,
}

/// <summary>
/// A component that places its children: <see cref="Reposition"/> does it; it also runs on start and in
/// the frame after <see cref="repositionNow"/> is set.
/// </summary>
public abstract class UIChildLayout : Behaviour
{
    public UIChildSorting sorting;
    public bool hideInactive = true;
    public bool repositionNow;

    public Action? onReposition;

    protected override void Start() => Reposition();

    protected override void Update()
    {
        if (!repositionNow)
            return;
        repositionNow = false;
        Reposition();
    }

    /// <summary>The children that take places, in the order they are placed.</summary>
    public List<Transform> GetChildList()
    {
        var list = Transform.Children.Where(c => !hideInactive || c.Scenode.ActiveSelf).ToList();
        if (sorting == UIChildSorting.Alphabetic)
            list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    public void Reposition()
    {
        Arrange(GetChildList());
        onReposition?.Invoke();
    }

    /// <summary>Sets the local positions of <paramref name="children"/>, given in placing order.</summary>
    protected abstract void Arrange(List<Transform> children);
}
