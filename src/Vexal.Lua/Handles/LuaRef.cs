namespace Vexal.Lua;

/// <summary>
/// A Lua value pinned in the registry until released. Release with <see cref="Dispose"/> on the main
/// thread; releasing twice is harmless. A handle that is garbage collected unreleased is queued by its
/// finalizer and freed on the main thread (or at the state's next call), never on the finalizer thread.
/// </summary>
public abstract class LuaRef : IDisposable
{
    private LuaState? _state;
    private int _reference;

    private protected LuaRef(LuaState state, int reference)
    {
        _state = state;
        _reference = reference;
    }

    /// <summary>True once released, or once its state was closed.</summary>
    public bool IsReleased => _state is null || _state.IsClosed;

    public LuaState State => _state ?? throw new ObjectDisposedException(GetType().Name, $"This {GetType().Name} was released; it no longer refers to a Lua value.");

    /// <summary>Pushes the value onto <paramref name="L"/>'s stack.</summary>
    internal void Push(IntPtr L)
    {
        var state = State;
        state.EnsureOpen();
        LuaNative.lua_rawgeti(L, LuaNative.LUA_REGISTRYINDEX, _reference);
    }

    /// <summary>Pushes without the open check, for callers that just entered the state.</summary>
    internal void PushEntered(IntPtr L) => LuaNative.lua_rawgeti(L, LuaNative.LUA_REGISTRYINDEX, _reference);

    internal bool BelongsTo(LuaState state) => ReferenceEquals(_state, state);

    public void Dispose()
    {
        var state = Interlocked.Exchange(ref _state, null);
        if (state is not null)
            state.Release(_reference, onOwnerThread: state.IsOwnerThread);
        GC.SuppressFinalize(this);
    }

    ~LuaRef()
    {
        var state = _state;
        if (state is not null)
            state.Release(_reference, onOwnerThread: false);
    }

    /// <summary>True when both handles pin the very same Lua value.</summary>
    public bool RefersToSameValue(LuaRef? other)
    {
        if (other is null || IsReleased || other.IsReleased || !ReferenceEquals(_state, other._state))
            return false;
        return State.RawEqual(this, other);
    }
}
