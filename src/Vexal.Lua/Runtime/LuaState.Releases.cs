using System.Collections.Concurrent;

namespace Vexal.Lua;

public sealed partial class LuaState
{
    private readonly ConcurrentQueue<int> _pendingReleases = new();
    private int _drainPosted;
    private volatile int _pendingCount;

    /// <summary>Number of handle releases waiting for the main thread.</summary>
    internal int PendingReleaseCount => _pendingReleases.Count;

    /// <summary>Unpins a registry reference now (owner thread) or queues it for the owner thread.</summary>
    internal void Release(int reference, bool onOwnerThread)
    {
        if (IsClosed)
            return;
        if (onOwnerThread)
        {
            luaL_unref(_main, LUA_REGISTRYINDEX, reference);
            return;
        }
        _pendingReleases.Enqueue(reference);
        Interlocked.Increment(ref _pendingCount);
        if (Engine.Current is { } engine && Interlocked.Exchange(ref _drainPosted, 1) == 0)
            engine.MainThread.Post(DrainReleases);
    }

    /// <summary>Frees the references queued by finalizers. Runs on the owner thread.</summary>
    internal void DrainReleases()
    {
        Interlocked.Exchange(ref _drainPosted, 0);
        if (IsClosed)
            return;
        while (_pendingReleases.TryDequeue(out int reference))
        {
            Interlocked.Decrement(ref _pendingCount);
            luaL_unref(_main, LUA_REGISTRYINDEX, reference);
        }
    }
}
