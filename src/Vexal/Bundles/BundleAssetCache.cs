namespace Vexal;

/// <summary>
/// The assets a bundle has decoded, by name. Entries are held strongly, so loading a name again gives
/// the same object; <see cref="Demote"/> and <see cref="Restore"/> let a collection find out which of
/// them nothing else holds. Not thread-safe: the bundle locks around it.
/// </summary>
internal sealed class BundleAssetCache
{
    private sealed class Slot(EngineObject asset)
    {
        public EngineObject? Strong = asset;
        public readonly WeakReference<EngineObject> Weak = new(asset);

        public EngineObject? Target => Strong ?? (Weak.TryGetTarget(out var target) ? target : null);
    }

    private readonly Dictionary<string, Slot> _slots = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The cached live asset (held strongly again if it was demoted), or null.</summary>
    public EngineObject? Get(string name)
    {
        if (!_slots.TryGetValue(name, out var slot))
            return null;
        if (slot.Target is { IsAlive: true } asset)
        {
            slot.Strong = asset;
            return asset;
        }
        _slots.Remove(name);
        return null;
    }

    public void Put(string name, EngineObject asset) => _slots[name] = new Slot(asset);

    /// <summary>Keeps only weak references, so that what nothing else holds can be collected.</summary>
    public void Demote()
    {
        foreach (var slot in _slots.Values)
            slot.Strong = null;
    }

    /// <summary>Holds the survivors strongly again and forgets the rest; returns how many were forgotten.</summary>
    public int Restore()
    {
        int released = 0;
        foreach (var (name, slot) in _slots.ToArray())
        {
            if (slot.Target is { IsAlive: true } asset)
            {
                slot.Strong = asset;
                continue;
            }
            _slots.Remove(name);
            released++;
        }
        return released;
    }

    /// <summary>Every cached asset still alive.</summary>
    public EngineObject[] Alive() => _slots.Values.Select(s => s.Target).OfType<EngineObject>().Where(a => a.IsAlive).ToArray();

    public void Clear() => _slots.Clear();
}
