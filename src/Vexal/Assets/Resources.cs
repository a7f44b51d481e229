using System.Runtime.CompilerServices;

namespace Vexal;

/// <summary>
/// Loads the app's packaged files from <see cref="Application.ResourcesPath"/> by path without
/// extension ("Brand/LoginLogo"), trying the extensions that fit the asked type. Loaded assets are
/// kept per engine, so loading the same file again gives the same object.
/// </summary>
public static class Resources
{
    private sealed class Cache
    {
        public readonly Dictionary<string, EngineObject> ByFile = new(StringComparer.Ordinal);
        public readonly HashSet<string> Loading = new(StringComparer.Ordinal);
    }

    private static readonly ConditionalWeakTable<Engine, Cache> s_caches = new();

    public static EngineObject? Load(string path) => Load(path, typeof(EngineObject));

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>The asset at <paramref name="path"/> as <paramref name="type"/>, or null when there is none (a warning says why when the path is refused or the file is broken).</summary>
    public static EngineObject? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        var cache = CurrentCache();
        if (ResolveBase(path) is not { } basePath)
            return null;
        lock (cache)
        {
            foreach (var kind in ResourceKinds.Fitting(type))
            {
                foreach (var extension in kind.Extensions)
                {
                    var file = basePath + extension;
                    if (LoadFile(cache, kind, file, path) is { } asset)
                        return AsRequested(asset, type);
                }
            }
        }
        return null;
    }

    /// <summary>Forgets the cached <paramref name="asset"/>: holders keep it, and the next load reads the file again.</summary>
    public static void UnloadAsset(EngineObject asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var owner = asset is Component component ? component.OwnerOrNull : null;
        var cache = CurrentCache();
        lock (cache)
        {
            foreach (var file in cache.ByFile.Where(e => ReferenceEquals(e.Value, asset) || ReferenceEquals(e.Value, owner)).Select(e => e.Key).ToArray())
                cache.ByFile.Remove(file);
        }
    }

    /// <summary>
    /// Forgets every cached resource (what callers still hold stays usable), then releases the bundle
    /// assets nothing holds (<see cref="AssetBundle.UnloadUnusedAssets"/>); the operation is already done.
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        var cache = CurrentCache();
        lock (cache)
            cache.ByFile.Clear();
        AssetBundle.UnloadUnusedAssets();
        return new CompletedOperation();
    }

    private static Cache CurrentCache() => s_caches.GetValue(Engine.Require(), _ => new Cache());

    /// <summary>The file path without extension, or null (with a warning) when the path would leave the resources folder.</summary>
    private static string? ResolveBase(string path)
    {
        var relative = path.Replace('\\', '/');
        bool escapes = relative.Length == 0 || Path.IsPathRooted(relative)
            || relative.Split('/').Any(segment => segment == "..");
        var root = Path.TrimEndingDirectorySeparator(Application.ResourcesPath);
        var full = escapes ? "" : Path.GetFullPath(Path.Combine(root, relative));
        if (escapes || !full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Debug.LogWarning($"Resources.Load: \"{path}\" was refused; paths are relative to the resources folder, without \"..\", and cannot be empty.");
            return null;
        }
        return full;
    }

    private static EngineObject? LoadFile(Cache cache, ResourceKinds.Kind kind, string file, string path)
    {
        if (cache.ByFile.TryGetValue(file, out var cached) && cached.IsAlive)
            return cached;
        if (!File.Exists(file))
            return null;
        if (!cache.Loading.Add(file))
        {
            Debug.LogError($"Resources.Load: \"{path}\" refers to itself through its assets; the loop was cut.");
            return null;
        }
        try
        {
            var asset = kind.Read(file, Path.GetFileName(path));
            if (asset is not null)
                cache.ByFile[file] = asset;
            return asset;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Resources.Load: \"{file}\" could not be read ({e.Message}).");
            return null;
        }
        finally
        {
            cache.Loading.Remove(file);
        }
    }

    private static EngineObject? AsRequested(EngineObject asset, Type type) =>
        asset is Scenode template && typeof(Component).IsAssignableFrom(type) ? template.GetComponent(type) : asset;
}
