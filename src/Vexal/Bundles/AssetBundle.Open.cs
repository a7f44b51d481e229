namespace Vexal;

public sealed partial class AssetBundle
{
    /// <summary>Opens a bundle held in memory now; null with a logged error when the bytes are no bundle or it is already open.</summary>
    public static AssetBundle? LoadFromMemory(byte[] binary)
    {
        ArgumentNullException.ThrowIfNull(binary);
        var engine = Engine.Require();
        var (archive, error) = TryOpen(binary, _ => { });
        return Register(engine, archive, error, MemorySource(binary));
    }

    /// <summary>
    /// Opens a bundle held in memory: the container is read and its index parsed on a worker thread,
    /// and the request completes on the main thread, in a later frame.
    /// </summary>
    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] binary)
    {
        ArgumentNullException.ThrowIfNull(binary);
        var engine = Engine.Require();
        var request = new AssetBundleCreateRequest();
        _ = Task.Run(() =>
        {
            var (archive, error) = TryOpen(binary, request.ReportProgress);
            engine.MainThread.Post(() => request.Complete(Register(engine, archive, error, MemorySource(binary))));
        });
        return request;
    }

    /// <summary>Opens a bundle file now; null with a logged error when it cannot be read, is no bundle or is already open.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var engine = Engine.Require();
        var (archive, error) = TryOpenFile(path, _ => { });
        return Register(engine, archive, error, FileSource(path));
    }

    /// <summary>Reads and opens a bundle file on a worker thread; the request completes on the main thread.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var engine = Engine.Require();
        var request = new AssetBundleCreateRequest();
        _ = Task.Run(() =>
        {
            var (archive, error) = TryOpenFile(path, request.ReportProgress);
            engine.MainThread.Post(() => request.Complete(Register(engine, archive, error, FileSource(path))));
        });
        return request;
    }

    /// <summary>The bundles open now.</summary>
    public static AssetBundle[] GetAllLoadedAssetBundles() => AssetBundleRegistry.For(Engine.Require()).All();

    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var bundle in GetAllLoadedAssetBundles())
            bundle.Unload(unloadAllObjects);
    }

    /// <summary>
    /// Forgets the loaded assets of open bundles that nothing but the bundles' caches holds. In a managed
    /// engine "nothing references it" means no reachable object does: scene components, scripts, other
    /// assets or callers. The caches hold their assets weakly for one full garbage collection; those
    /// collected are gone, the rest are held again and loading their names still gives the same objects.
    /// Runs a blocking collection, so call it at a quiet moment (after a scene change). Returns how many were released.
    /// </summary>
    public static int UnloadUnusedAssets()
    {
        var bundles = GetAllLoadedAssetBundles();
        foreach (var bundle in bundles)
            bundle.DemoteCache();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return bundles.Sum(b => b.RestoreCache());
    }

    /// <summary>Opens and registers from any thread (a download's completion); null with the reason when it cannot.</summary>
    internal static (AssetBundle? Bundle, string? Error) OpenDownloaded(Engine engine, byte[] data, string source)
    {
        var (archive, error) = TryOpen(data, _ => { });
        var bundle = Register(engine, archive, error, source);
        return (bundle, bundle is null ? error ?? "a bundle of that name is already open" : null);
    }

    private static (BundleArchive? Archive, string? Error) TryOpenFile(string path, Action<float> progress)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, $"the file cannot be read ({e.Message})");
        }
        progress(0.4f);
        return TryOpen(data, f => progress(0.4f + 0.6f * f));
    }

    private static (BundleArchive? Archive, string? Error) TryOpen(byte[] data, Action<float> progress)
    {
        try
        {
            return (BundleArchive.Open(data, progress), null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The archive reader reports malformed data with several exception types.
            return (null, e.Message);
        }
    }

    private static AssetBundle? Register(Engine engine, BundleArchive? archive, string? error, string source)
    {
        if (archive is null)
        {
            Debug.LogError($"AssetBundle: {source} could not be opened: {error}.");
            return null;
        }
        var registry = AssetBundleRegistry.For(engine);
        var bundle = new AssetBundle(archive, registry);
        if (registry.TryAdd(bundle) is null)
            return bundle;
        archive.Dispose();
        bundle.MarkDestroyed();
        Debug.LogError($"AssetBundle: {source} could not be opened: the bundle \"{bundle.Name}\" is already open. Use the open one, or unload it first (AssetBundle.Unload).");
        return null;
    }

    private static string MemorySource(byte[] binary) => $"the {binary.Length} bytes in memory";

    private static string FileSource(string path) => $"the file \"{path}\"";
}
