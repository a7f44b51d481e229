using System.Runtime.CompilerServices;

namespace Vexal;

/// <summary>
/// The bundles open in one engine, by bundle name (ignoring case): a bundle cannot be opened twice at
/// once. Safe from any thread. Disposing the engine closes what is still open.
/// </summary>
internal sealed class AssetBundleRegistry
{
    private static readonly ConditionalWeakTable<Engine, AssetBundleRegistry> s_registries = new();

    private readonly Lock _gate = new();
    private readonly Dictionary<string, AssetBundle> _open = new(StringComparer.OrdinalIgnoreCase);

    public static AssetBundleRegistry For(Engine engine) => s_registries.GetValue(engine, static e =>
    {
        var registry = new AssetBundleRegistry();
        e.Disposing += registry.CloseAll;
        return registry;
    });

    /// <summary>Adds the bundle, or returns the open bundle that already has its name.</summary>
    public AssetBundle? TryAdd(AssetBundle bundle)
    {
        lock (_gate)
            return _open.TryAdd(bundle.Name, bundle) ? null : _open[bundle.Name];
    }

    public void Remove(AssetBundle bundle)
    {
        // By identity: the bundle's name may have been changed since it was added.
        lock (_gate)
        {
            foreach (var (name, open) in _open)
            {
                if (ReferenceEquals(open, bundle))
                {
                    _open.Remove(name);
                    return;
                }
            }
        }
    }

    public AssetBundle[] All()
    {
        lock (_gate)
            return _open.Values.ToArray();
    }

    private void CloseAll()
    {
        foreach (var bundle in All())
            bundle.Unload(false);
    }
}
