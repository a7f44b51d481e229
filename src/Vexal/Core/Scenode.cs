namespace Vexal;

/// <summary>
/// A scene object: a name, a layer, a tag, an active flag, a <see cref="Transform"/> and components.
/// New objects go to the active scene. Template objects (read from object templates) live outside
/// every scene and take no life events until instanced.
/// </summary>
public sealed class Scenode : EngineObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;
    private string _tag = "Untagged";

    public Scenode(string name = "New Scenode") : this(name, isTemplate: false)
    {
    }

    internal Scenode(string name, bool isTemplate)
    {
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (!isTemplate)
        {
            if (Engine.OffMainThread(out var mainThread))
                throw new WrongThreadException($"Creating the scene object \"{name}\"", mainThread);
            var engine = Engine.Require();
            engine.Scenes.ActiveScene.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    public Transform Transform { get; }

    /// <summary>True for objects of a loaded template, which are copied by instancing and never run.</summary>
    public bool IsTemplate { get; private set; }

    /// <summary>The scene that holds this object's root; null for template objects.</summary>
    public Scene? Scene => Transform.Root.Scenode.RootScene;

    internal Scene? RootScene { get; set; }

    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < Layers.Count ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Layer {value} is outside 0..{Layers.Count - 1}.");
    }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public bool CompareTag(string tag) => _tag == tag;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active (never true for template objects).</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool value)
    {
        EnsureAlive();
        if (!IsTemplate && Engine.OffMainThread(out var mainThread))
            throw new WrongThreadException($"SetActive({value}) on \"{Name}\"", mainThread);
        if (_activeSelf == value)
            return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    /// <summary>
    /// Turns an inert copy into live objects below <paramref name="parent"/> (a root of the active scene
    /// when null), keeping local transforms, then runs creation for every component, parents first.
    /// </summary>
    internal void BringToLife(Transform? parent)
    {
        var nodes = new List<Scenode>();
        Collect(this, nodes);
        foreach (var node in nodes)
            node.IsTemplate = false;
        if (parent is null)
            Engine.Require().Scenes.ActiveScene.AddRoot(this);
        else
            parent.AppendChildRaw(Transform);
        foreach (var node in nodes)
        {
            var up = node.Transform.Parent;
            node._activeInHierarchy = node._activeSelf && (up is null || up.Scenode._activeInHierarchy);
        }
        foreach (var node in nodes)
        {
            if (node.IsAlive)
                node.RunCreation();
        }

        static void Collect(Scenode node, List<Scenode> into)
        {
            into.Add(node);
            foreach (var child in node.Transform.Children)
                Collect(child.Scenode, into);
        }
    }

    /// <summary>
    /// Copies <paramref name="original"/> (a template or a live object) with its descendants and components
    /// into the scene, below <paramref name="parent"/> when given, keeping its local transform.
    /// </summary>
    public static Scenode Instantiate(Scenode original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        original.EnsureAlive();
        if (Engine.OffMainThread(out var mainThread))
            throw new WrongThreadException($"Instantiate of \"{original.Name}\"", mainThread);
        if (parent is not null && parent.Scenode.IsTemplate)
            throw new InvalidOperationException("Cannot instance below a template object; pass a scene object as the parent.");
        var (copy, _) = Instancer.CopyInert(original);
        copy.BringToLife(parent);
        return copy;
    }

    /// <summary>Copies the object that carries <paramref name="original"/> and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        if (Engine.OffMainThread(out var mainThread))
            throw new WrongThreadException($"Instantiate of \"{original.Name}\"", mainThread);
        var (copy, map) = Instancer.CopyInert(original.Scenode);
        copy.BringToLife(parent);
        return (T)map[original];
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool now = !IsTemplate && _activeSelf && (parent is null || parent.Scenode._activeInHierarchy);
        if (now == _activeInHierarchy)
            return;
        _activeInHierarchy = now;
        foreach (var component in _components.ToArray())
        {
            if (component.IsAlive)
                component.OnHierarchyActiveChanged(now);
        }
        foreach (var child in Transform.Children.ToArray())
            child.Scenode.RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        EnsureAlive();
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        if (type == typeof(Transform))
            throw new InvalidOperationException($"\"{Name}\" already has its Transform; an object has exactly one.");
        if (!IsTemplate && Engine.OffMainThread(out var mainThread))
            throw new WrongThreadException($"AddComponent({type.Name}) on \"{Name}\"", mainThread);
        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Could not create a {type.FullName}."));
        component.Attach(this);
        _components.Add(component);
        if (!IsTemplate)
            component.OnCreated();
        return component;
    }

    /// <summary>Adds the component type registered under <paramref name="typeName"/> (short or full name).</summary>
    public Component AddComponent(string typeName) => AddComponent(ComponentRegistry.Require(typeName));

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    /// <summary>Runs creation for components of a copied template, after all of them have their fields.</summary>
    internal void RunCreation()
    {
        foreach (var component in _components.ToArray())
        {
            if (component.IsAlive && component is not Vexal.Transform)
                component.OnCreated();
        }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && component.IsAlive)
                return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in _components)
        {
            if (type.IsInstanceOfType(component) && component.IsAlive)
                return component;
        }
        return null;
    }

    public Component? GetComponent(string typeName) =>
        ComponentRegistry.Find(typeName) is { } type ? GetComponent(type) : null;

    public T[] GetComponents<T>() where T : class =>
        _components.Where(c => c.IsAlive).OfType<T>().ToArray();

    public Component[] GetComponents(Type type) =>
        _components.Where(c => c.IsAlive && type.IsInstanceOfType(c)).ToArray();

    /// <summary>This object's components and then its descendants', depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SelfAndDescendants(includeInactive).Select(n => n.GetComponent<T>()).FirstOrDefault(c => c is not null);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SelfAndDescendants(includeInactive).SelectMany(n => n.GetComponents<T>()).ToArray();

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.Scenode.GetComponent<T>() is { } match)
                return match;
        }
        return null;
    }

    private IEnumerable<Scenode> SelfAndDescendants(bool includeInactive)
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate)
            yield break;
        yield return this;
        foreach (var child in Transform.Children.ToArray())
        {
            foreach (var node in child.Scenode.SelfAndDescendants(includeInactive))
                yield return node;
        }
    }

    internal IReadOnlyList<Component> Components => _components;

    /// <summary>Calls the method named <paramref name="methodName"/> on every component that has one; none having it is fine.</summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        EnsureAlive();
        foreach (var component in _components.ToArray())
        {
            if (component.IsAlive)
                MessageMethods.Invoke(component, methodName, argument);
        }
    }

    internal override void DestroyNow()
    {
        if (!IsAlive)
            return;
        foreach (var child in Transform.Children.ToArray())
            child.Scenode.DestroyNow();
        for (int i = _components.Count - 1; i >= 0; i--)
        {
            if (i < _components.Count && _components[i] is { } component and not Vexal.Transform)
                component.DestroyNow();
        }
        Transform.DetachForDestroy();
        Transform.MarkDestroyed();
        base.DestroyNow();
    }

    /// <summary>Finds an active object by name, or by a "/"-separated path from a root object.</summary>
    public static Scenode? Find(string nameOrPath) => Engine.Require().Scenes.Find(nameOrPath);

    public static Scenode? FindWithTag(string tag) => Engine.Require().Scenes.AllActiveObjects().FirstOrDefault(n => n.CompareTag(tag));

    /// <summary>Keeps a root object (and its descendants) alive across scene loads.</summary>
    public static void KeepAcrossLoads(Scenode node) => Engine.Require().Scenes.KeepAcrossLoads(node);
}
