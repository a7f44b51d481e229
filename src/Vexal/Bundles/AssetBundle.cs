namespace Vexal;

/// <summary>
/// An open asset bundle: assets looked up by name (ignoring case) and type, decoded on first load
/// and cached, so loading a name again gives the same object until the bundle is unloaded.
/// Templates in a bundle take their {"$asset": ...} references from the same bundle. Loading
/// never throws for bad data: a missing, damaged or mistyped asset gives null and a log line.
/// </summary>
public sealed partial class AssetBundle : EngineObject
{
    private readonly BundleArchive _archive;
    private readonly AssetBundleRegistry _registry;
    private readonly Dictionary<string, BundleIndexEntry> _entries;
    private readonly BundleAssetCache _cache = new();
    private readonly HashSet<string> _loading = new(StringComparer.OrdinalIgnoreCase);
    // A monitor, not a Lock: a template's asset references load re-entrantly on the same thread.
    private readonly object _gate = new();
    private bool _closed;

    private AssetBundle(BundleArchive archive, AssetBundleRegistry registry)
    {
        _archive = archive;
        _registry = registry;
        Name = archive.Index.Name;
        _entries = archive.Index.Assets.ToDictionary(a => a.Name, StringComparer.OrdinalIgnoreCase);
    }

    public bool Contains(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_gate)
            return !_closed && _entries.ContainsKey(name);
    }

    /// <summary>The asset names, in the order the bundle lists them.</summary>
    public string[] GetAllAssetNames()
    {
        lock (_gate)
            return _closed ? [] : _archive.Index.Assets.Select(a => a.Name).ToArray();
    }

    /// <summary>The asset's kind, or null when the bundle has no asset of that name.</summary>
    public AssetKind? GetAssetKind(string name)
    {
        lock (_gate)
            return !_closed && _entries.TryGetValue(name, out var entry) ? entry.Kind : null;
    }

    public EngineObject? LoadAsset(string name) => LoadAsset(name, typeof(EngineObject));

    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    /// <summary>
    /// The asset as <paramref name="type"/>: its own type or a base of it, or a component type to get
    /// that component of a template's root. Null with a log line when it cannot be had.
    /// </summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        return Load(name, type);
    }

    /// <summary>Loads on a worker thread (templates, whose components are constructed, on the main thread) and completes on the main thread.</summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        var engine = Engine.Require();
        var request = new AssetBundleRequest();
        if (GetAssetKind(name) == AssetKind.Template)
        {
            engine.MainThread.Post(() => request.Complete(Load(name, type)));
            return request;
        }
        _ = Task.Run(() =>
        {
            var asset = Load(name, type);
            engine.MainThread.Post(() => request.Complete(asset));
        });
        return request;
    }

    public AssetBundleRequest LoadAssetAsync(string name) => LoadAssetAsync(name, typeof(EngineObject));

    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : class => LoadAssetAsync(name, typeof(T));

    /// <summary>Every asset that loads; those that fail are left out (and logged).</summary>
    public EngineObject[] LoadAllAssets() => LoadAllAssets(typeof(EngineObject));

    /// <summary>Every asset of a kind that fits <paramref name="type"/> and loads.</summary>
    public EngineObject[] LoadAllAssets(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        BundleIndexEntry[] fitting;
        lock (_gate)
            fitting = _closed ? [] : _archive.Index.Assets.Where(a => AssetKinds.Fits(a.Kind, type)).ToArray();
        return fitting.Select(a => Load(a.Name, type)).OfType<EngineObject>().ToArray();
    }

    public T[] LoadAllAssets<T>() where T : class => LoadAllAssets(typeof(T)).OfType<T>().ToArray();

    /// <summary>
    /// Closes the bundle: it leaves the open list (so it can be opened again) and loads nothing more.
    /// With <paramref name="unloadAllLoadedObjects"/> the assets it loaded are destroyed too, and what
    /// still points at them sees null; without, they stay usable, and a reopened bundle loads new copies.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        EngineObject[] loaded;
        lock (_gate)
        {
            if (_closed)
                return;
            _closed = true;
            loaded = unloadAllLoadedObjects ? _cache.Alive() : [];
            _cache.Clear();
            _archive.Dispose();
        }
        _registry.Remove(this);
        foreach (var asset in loaded)
            DestroyImmediate(asset);
        MarkDestroyed();
    }

    internal override void DestroyNow() => Unload(false);

    private EngineObject? Load(string name, Type type)
    {
        lock (_gate)
        {
            if (_closed)
            {
                Debug.LogError($"AssetBundle \"{Name}\": cannot load \"{name}\": the bundle was unloaded. Open it again to load from it.");
                return null;
            }
            if (!_entries.TryGetValue(name, out var entry))
            {
                Debug.LogWarning($"AssetBundle \"{Name}\" has no asset named \"{name}\".");
                return null;
            }
            if (!AssetKinds.Fits(entry.Kind, type))
            {
                Debug.LogWarning($"AssetBundle \"{Name}\": the asset \"{entry.Name}\" is a {entry.Kind}, which cannot be loaded as {type.Name}.");
                return null;
            }
            var asset = _cache.Get(entry.Name) ?? Decode(entry);
            return asset is null ? null : AsRequested(asset, entry, type);
        }
    }

    private EngineObject? Decode(BundleIndexEntry entry)
    {
        if (!_loading.Add(entry.Name))
        {
            Debug.LogError($"AssetBundle \"{Name}\": the asset \"{entry.Name}\" refers to itself through its assets; the loop was cut.");
            return null;
        }
        try
        {
            var bytes = _archive.ReadEntry(entry.Entry);
            var asset = BundleAssetDecoder.Decode(entry.Kind, entry.Name, $"{Name}:{entry.Name}", bytes, Load);
            if (asset is null)
                Debug.LogError($"AssetBundle \"{Name}\": the {entry.Kind} \"{entry.Name}\" could not be decoded (see the warning before this line).");
            else
                _cache.Put(entry.Name, asset);
            return asset;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Damaged entries, unreadable templates, and whatever a template's component constructors throw.
            Debug.LogError($"AssetBundle \"{Name}\": the {entry.Kind} \"{entry.Name}\" could not be loaded: {e.Message}");
            return null;
        }
        finally
        {
            _loading.Remove(entry.Name);
        }
    }

    private EngineObject? AsRequested(EngineObject asset, BundleIndexEntry entry, Type type)
    {
        if (asset is not Scenode template || !typeof(Component).IsAssignableFrom(type))
            return asset;
        var component = template.GetComponent(type);
        if (component is null)
            Debug.LogWarning($"AssetBundle \"{Name}\": the template \"{entry.Name}\" has no {type.Name} on its root object.");
        return component;
    }

    internal void DemoteCache()
    {
        lock (_gate)
            _cache.Demote();
    }

    internal int RestoreCache()
    {
        lock (_gate)
            return _cache.Restore();
    }
}
