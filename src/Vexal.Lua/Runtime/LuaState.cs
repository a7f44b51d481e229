using Vexal.Lua.Binding;
using Vexal.Lua.Loading;
using Vexal.Lua.Marshalling;
using Vexal.Lua.Native;
using static Vexal.Lua.Native.LuaNative;

namespace Vexal.Lua;

/// <summary>
/// A Lua virtual machine with the binding installed: the standard libraries, the callback wrapper,
/// object marshalling, the class binder, the delegate bridge and the script loader hooked into
/// <c>require</c>. Use it from one thread (the one that created it, normally the engine's main thread).
/// Every entry point leaves the Lua stack as it found it, whatever happens.
/// </summary>
public sealed partial class LuaState : IDisposable
{
    private const string TracebackSource = """
        local traceback, tostring, type = debug.traceback, tostring, type
        return function(e)
          if type(e) ~= "string" then e = tostring(e) end
          return { e, traceback("", 2) }
        end
        """;

    private readonly Thread _ownerThread;
    private IntPtr _main;
    private int _tracebackRef;
    private int _lookupRef;

    public LuaState()
    {
        LuaLibrary.EnsureLoaded();
        _main = luaL_newstate();
        if (_main == IntPtr.Zero)
            throw new OutOfMemoryException("LuaJIT could not create a state.");
        _ownerThread = Thread.CurrentThread;
        OwnerThreadId = _ownerThread.ManagedThreadId;
        Active = _main;
        Values = new LuaValues(this);
        Binder = new TypeBinder(this);
        Delegates = new DelegateBridge(this);
        try
        {
            luaL_openlibs(_main);
            PlaceMachineCode();
            LuaCallback.Install(_main);
            Values.Objects.Install(_main);
            _tracebackRef = LoadInternal(TracebackSource, "=[traceback]");
            _lookupRef = LoadInternal(LookupSource, "=[lookup]");
            Binder.Install(_main);
            Loader = LuaFileLoader.Current;
            ScriptSearch.Install(this, _main);
            lua_settop(_main, 0);
            PushTraceback(_main); // stays in BaseHandlerSlot for the state's lifetime
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>
    /// The raw main lua_State*, for native module openers. Zero once closed. Leave its stack as you
    /// found it: the state keeps its traceback handler in the first slot.
    /// </summary>
    public IntPtr Handle => _main;

    public bool IsClosed => _main == IntPtr.Zero;

    public LuaFileLoader Loader { get; }

    internal int OwnerThreadId { get; }

    internal bool IsOwnerThread => Environment.CurrentManagedThreadId == OwnerThreadId;

    /// <summary>The lua_State* of the innermost running call (a coroutine's while it calls into C#).</summary>
    internal IntPtr Active { get; set; }

    internal LuaValues Values { get; }

    internal TypeBinder Binder { get; }

    internal DelegateBridge Delegates { get; }

    internal void EnsureOpen()
    {
        if (_main == IntPtr.Zero)
            throw new LuaStateClosedException();
    }

    /// <summary>Starts an entry into the state: checks it is open, frees queued handles, and restores the stack top when disposed.</summary>
    internal Scope Enter(out IntPtr L)
    {
        EnsureOpen();
        if (Environment.CurrentManagedThreadId != OwnerThreadId)
            throw WrongThread();
        if (_pendingCount != 0)
            DrainReleases();
        L = Active;
        return new Scope(L, lua_gettop(L));
    }

    private InvalidOperationException WrongThread() =>
        new($"The Lua state belongs to thread {OwnerThreadId} and was called from thread {Environment.CurrentManagedThreadId}; post the work to the main thread (Engine.MainThread.Post).");

    internal readonly ref struct Scope(IntPtr L, int top)
    {
        public int Top { get; } = top;

        public void Dispose() => lua_settop(L, Top);
    }

    internal void PushTraceback(IntPtr L) => lua_rawgeti(L, LUA_REGISTRYINDEX, _tracebackRef);

    /// <summary>Where the main stack keeps the traceback handler, so calls from C# outside any callback need not push it.</summary>
    private const int BaseHandlerSlot = 1;

    /// <summary>How many managed callbacks are running; zero means calls start at the base of the main stack.</summary>
    private int _callbackDepth;

    /// <summary>Runs a managed callback called from Lua on <paramref name="L"/>, which is the active stack meanwhile.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal int RunCallback(LuaCFunction function, IntPtr L)
    {
        var previous = Active;
        Active = L;
        _callbackDepth++;
        try
        {
            return function(L);
        }
        finally
        {
            _callbackDepth--;
            Active = previous;
        }
    }

    /// <summary>The stack index of the traceback handler for a call starting at <paramref name="top"/>; pushes it unless it is already in place.</summary>
    private int PlaceHandler(IntPtr L, int top)
    {
        if (_callbackDepth == 0 && top >= BaseHandlerSlot)
            return BaseHandlerSlot;
        PushTraceback(L);
        return top + 1;
    }

    /// <summary>lua_pcall with the traceback handler at <paramref name="handlerIndex"/>; a failure becomes a <see cref="LuaException"/>.</summary>
    internal void ProtectedCall(IntPtr L, int handlerIndex, int nargs, int nresults)
    {
        int status = lua_pcall(L, nargs, nresults, handlerIndex);
        if (status != LUA_OK)
            throw ErrorAtTop(L, status);
    }

    private Exception ErrorAtTop(IntPtr L, int status)
    {
        string message, traceback = "";
        if (lua_type(L, -1) == LUA_TTABLE)
        {
            lua_rawgeti(L, -1, 1);
            message = LuaNative.ToString(L, -1) ?? "(error object is not a string)";
            lua_rawgeti(L, -2, 2);
            traceback = (LuaNative.ToString(L, -1) ?? "").TrimStart('\n');
        }
        else
            message = LuaNative.ToString(L, -1) ?? "(error object is not a string)";
        if (status == LUA_ERRMEM)
            message = "Lua ran out of memory: " + message;
        return new LuaException(message, traceback, LuaCallback.TakeLastFailure(message));
    }

    private unsafe int LoadInternal(string source, string name)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(source);
        Load(_main, bytes, name);
        ProtectedCall(_main, 0, 0, 1);
        return luaL_ref(_main, LUA_REGISTRYINDEX);
    }

    /// <summary>Loads a chunk onto the stack; a syntax error becomes a <see cref="LuaSyntaxException"/> (stack unchanged).</summary>
    internal static unsafe void Load(IntPtr L, ReadOnlySpan<byte> chunk, string chunkName)
    {
        int status;
        fixed (byte* p = chunk)
        fixed (byte* n = LuaText.CString(chunkName))
            status = luaL_loadbuffer(L, p, (nuint)chunk.Length, n);
        if (status == LUA_OK)
            return;
        var message = LuaNative.ToString(L, -1) ?? "unknown load error";
        lua_pop(L, 1);
        throw new LuaSyntaxException(message);
    }

    /// <summary>
    /// True while Lua code runs on the state and has called into managed code (a callback is running):
    /// the state cannot be closed then. Hosts that may be asked to close from a script defer the close.
    /// </summary>
    public bool IsRunning => _callbackDepth > 0;

    /// <summary>Closes the state: every handle, binding and object reference goes with it. Safe to call twice.</summary>
    /// <exception cref="InvalidOperationException">Lua code runs on the state (<see cref="IsRunning"/>); close it after the call returns.</exception>
    public void Dispose()
    {
        var L = _main;
        if (L == IntPtr.Zero)
            return;
        if (IsRunning)
            throw new InvalidOperationException("The Lua state cannot close while Lua code runs on it (the close was asked from a function that Lua called); close it once the call has returned, for example at the end of the frame.");
        Closing?.Invoke();
        _main = IntPtr.Zero;
        Active = IntPtr.Zero;
        _functionCache.Clear();
        Array.Clear(_recentFunctions);
        lua_close(L);
        Binder.Unregister();
        Values.Objects.Clear();
        while (_pendingReleases.TryDequeue(out _))
        {
        }
    }

    /// <summary>Raised just before the state closes, for parts (looper, wait bridge) that hold handles.</summary>
    public event Action? Closing;
}
