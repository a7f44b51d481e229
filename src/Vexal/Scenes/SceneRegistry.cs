namespace Vexal;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene (objects kept across loads stay), then loads the new one.</summary>
    Single,

    /// <summary>Loads the new scene beside those already loaded.</summary>
    Additive,
}

/// <summary>The loaded scenes of an engine and the lookups across them.</summary>
public sealed class SceneRegistry
{
    public const string KeptSceneName = "KeptAcrossLoads";

    private readonly List<Scene> _loaded = [];
    private Scene? _kept;
    private int _nextHandle = 1;

    internal SceneRegistry()
    {
        ActiveScene = NewScene("Untitled");
    }

    /// <summary>The scene new objects go to.</summary>
    public Scene ActiveScene { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    internal Scene NewScene(string name)
    {
        var scene = new Scene(name, _nextHandle++);
        _loaded.Add(scene);
        return scene;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!_loaded.Contains(scene) || scene == _kept)
            throw new ArgumentException($"Scene \"{scene.Name}\" is not loaded or cannot be made active.", nameof(scene));
        ActiveScene = scene;
    }

    internal void KeepAcrossLoads(Scenode node)
    {
        if (node.IsTemplate)
            throw new InvalidOperationException("A template object cannot be kept across loads; instance it first.");
        var root = node.Transform.Root.Scenode;
        if (root != node)
            Debug.LogWarning($"KeepAcrossLoads works on root objects; keeping the root \"{root.Name}\" of \"{node.Name}\".");
        _kept ??= NewScene(KeptSceneName);
        _kept.AddRoot(root);
    }

    /// <summary>
    /// Loads a scene from its template: the template root's children become the scene's root objects.
    /// In single mode every other scene is unloaded first (objects kept across loads stay).
    /// </summary>
    public Scene Load(string name, Scenode template, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!template.IsTemplate)
            throw new ArgumentException($"\"{template.Name}\" is a scene object, not a template.", nameof(template));
        var scene = BeginLoad(name, mode);
        foreach (var root in template.Transform.Children.ToArray())
            Scenode.Instantiate(root.Scenode);
        return scene;
    }

    private Scene BeginLoad(string name, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var scene in _loaded.Where(s => s != _kept).ToArray())
                Unload(scene);
        }
        var loaded = NewScene(name);
        ActiveScene = loaded;
        return loaded;
    }

    internal void Unload(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
            root.DestroyNow();
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (ActiveScene == scene)
            ActiveScene = _loaded.FirstOrDefault(s => s != _kept) ?? NewScene("Untitled");
    }

    public Scene? GetSceneByName(string name) => _loaded.FirstOrDefault(s => s.Name == name);

    public IEnumerable<Scenode> AllRoots() => _loaded.SelectMany(s => s.RootObjects).ToArray();

    /// <summary>Every object of every loaded scene, depth-first, active or not.</summary>
    public IEnumerable<Scenode> AllObjects()
    {
        foreach (var root in AllRoots())
        {
            foreach (var node in Descendants(root))
                yield return node;
        }
    }

    public IEnumerable<Scenode> AllActiveObjects() => AllObjects().Where(n => n.ActiveInHierarchy);

    private static IEnumerable<Scenode> Descendants(Scenode node)
    {
        yield return node;
        foreach (var child in node.Transform.Children.ToArray())
        {
            foreach (var d in Descendants(child.Scenode))
                yield return d;
        }
    }

    /// <summary>An active object by name, or by "/"-separated path starting at a root object ("/Root/Child" or "Root/Child").</summary>
    internal Scenode? Find(string nameOrPath)
    {
        if (!nameOrPath.Contains('/'))
            return AllActiveObjects().FirstOrDefault(n => n.Name == nameOrPath);
        var parts = nameOrPath.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            return null;
        foreach (var root in AllRoots().Where(r => r.Name == parts[0]))
        {
            var found = parts.Length == 1 ? root.Transform : root.Transform.Find(parts[1]);
            if (found is not null && found.Scenode.ActiveInHierarchy)
                return found.Scenode;
        }
        return null;
    }

    /// <summary>The first component of type T on an active object of any loaded scene.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class =>
        (includeInactive ? AllObjects() : AllActiveObjects()).Select(n => n.GetComponent<T>()).FirstOrDefault(c => c is not null);

    public T[] FindComponents<T>(bool includeInactive = false) where T : class =>
        (includeInactive ? AllObjects() : AllActiveObjects()).SelectMany(n => n.GetComponents<T>()).ToArray();

    internal void DestroyAll()
    {
        foreach (var scene in _loaded.ToArray())
        {
            foreach (var root in scene.RootObjects.ToArray())
                root.DestroyNow();
        }
    }
}
