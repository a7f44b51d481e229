namespace Vexal;

/// <summary>A part attached to a scene object. Created only through <see cref="Scenode.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    private Scenode? _scenode;

    /// <summary>The object this component is attached to.</summary>
    public Scenode Scenode
    {
        get
        {
            EnsureAlive();
            return _scenode ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
        }
    }

    public Transform Transform => Scenode.Transform;

    public override string Name
    {
        get => _scenode?.Name ?? "";
        set => Scenode.Name = value;
    }

    public string Tag
    {
        get => Scenode.Tag;
        set => Scenode.Tag = value;
    }

    public bool CompareTag(string tag) => Scenode.CompareTag(tag);

    public T? GetComponent<T>() where T : class => Scenode.GetComponent<T>();

    public Component? GetComponent(Type type) => Scenode.GetComponent(type);

    public T[] GetComponents<T>() where T : class => Scenode.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Scenode.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Scenode.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => Scenode.GetComponentInParent<T>();

    public void SendMessage(string methodName, object? argument = null) => Scenode.SendMessage(methodName, argument);

    internal void Attach(Scenode owner) => _scenode = owner;

    internal Scenode? OwnerOrNull => _scenode;

    /// <summary>Called once when the component is created, or when its object first becomes active.</summary>
    internal virtual void OnCreated()
    {
    }

    /// <summary>Called when the object's active-in-hierarchy state changes.</summary>
    internal virtual void OnHierarchyActiveChanged(bool active)
    {
    }

    /// <summary>Tears the component down: life events, then detach. The owner list is updated by the caller.</summary>
    internal virtual void TearDown()
    {
    }

    internal override void DestroyNow()
    {
        if (!IsAlive)
            return;
        if (this is Transform && _scenode is { IsAlive: true })
            throw new InvalidOperationException("A Transform cannot be destroyed on its own; destroy its scene object instead.");
        TearDown();
        _scenode?.RemoveComponentEntry(this);
        base.DestroyNow();
    }
}
