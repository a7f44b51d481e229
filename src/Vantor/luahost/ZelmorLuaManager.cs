using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vexal;
using Vexal.Lua;
using Vexal.Lua.Protobuf;

namespace Vantor;

/// <summary>
/// Owns the app's one Lua virtual machine. Creating the component builds it (loader, state, native
/// libraries, class bindings, wait bridge); <see cref="InitStart"/> puts the hall's scripts on the search
/// list, runs "Main" and starts the per-frame looper. Calls into Lua go by dotted name through
/// <see cref="CallFunction"/>. After <see cref="Close"/> every operation that needs the state fails.
/// One state lives per process: a second manager builds none.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Close, called when the manager goes, disposes of the state; a public Dispose would be callable from scripts.")]
public sealed unsafe class ZelmorLuaManager : Manager
{
    private const string ClosedMessage = "The Lua manager is closed: there is no Lua state, so no script can run.";

    private static ZelmorLuaManager? s_instance;

    /// <summary>The last state a manager built, with the name of its scene object; once closed it no longer counts.</summary>
    private static (LuaState State, string Host)? s_built;

    private LuaState? lua;
    private LuaLoader? loader;
    private LuaLooper? loop;
    private WaitBridge? waits;
    private string currentGameLuaPath = "";
    private string stateMissing = ClosedMessage;

    /// <summary>The first live Lua manager of the loaded scenes, cached.</summary>
    public static ZelmorLuaManager? Instance
    {
        get
        {
            if (s_instance == null)
                s_instance = Engine.Current?.Scenes.FindComponent<ZelmorLuaManager>();
            return s_instance == null ? null : s_instance;
        }
    }

    /// <summary>The Lua state; null after <see cref="Close"/>.</summary>
    public LuaState? Lua => lua;

    /// <summary>The script loader and its search list; null after <see cref="Close"/>.</summary>
    public LuaLoader? Loader => loader;

    /// <summary>The bridge through which the state's coroutines wait on frames; null after <see cref="Close"/>.</summary>
    public WaitBridge? Waits => waits;

    /// <summary>The game script folder added last, or "" when none.</summary>
    public string CurrentGameLuaPath => currentGameLuaPath;

    /// <exception cref="InvalidOperationException">Another manager's state is open; this one stays without a state.</exception>
    protected override void Awake()
    {
        if (s_built is { State.IsClosed: false } built)
        {
            var refusal = $"Another Lua manager (on \"{built.Host}\") already owns the Lua state of this run, and only one state may live in the process; "
                + "reach it through LuaHelper.GetZelmorLuaManager() instead of adding a second manager.";
            stateMissing = "This Lua manager has no Lua state: " + refusal;
            throw new InvalidOperationException(refusal);
        }
        Build();
    }

    /// <summary>
    /// Closes the state and builds a fresh one, with nothing of the old scripts in it, for a start that
    /// failed half-way to run again. Handles kept of the old state are released; their holders skip them.
    /// </summary>
    /// <exception cref="InvalidOperationException">Lua code runs on the state: it cannot be replaced from inside a script.</exception>
    public void Restart()
    {
        if (lua is { IsRunning: true })
            throw new InvalidOperationException("The Lua state cannot be restarted while Lua code runs on it; restart it from a native callback or a later frame.");
        Close();
        currentGameLuaPath = "";
        Build();
    }

    private void Build()
    {
        try
        {
            loader = new LuaLoader();
            lua = new LuaState();
            s_built = (lua, Scenode.Name);
            DropRelativePatterns(loader);
            KeepSystemNativeModuleFolders(lua);
            OpenNativeLibraries(lua);
            ShellBindings.Expose();
            lua.BindExposedClasses();
            waits = WaitBridge.Register(lua, this);
        }
        catch
        {
            Close();
            throw;
        }
    }

    protected override void OnDestroy() => Close();

    /// <summary>Puts the hall's script folder on the search list, starts the state, runs "Main" and starts the looper.</summary>
    /// <exception cref="InvalidOperationException">The state is closed, the scripts run already, or the script "Main" defines no global function "Main".</exception>
    public void InitStart()
    {
        var state = RequireState();
        if (loop != null)
            throw new InvalidOperationException("The hall scripts run already; InitStart starts them once per run.");
        AddSearchFolder(ScriptFolders.Hall);
        state.Start();
        DoFile("Main");
        if (ClosedMeanwhile(state))
            return;
        using (var main = state.GetFunction("Main"))
        {
            if (main is null)
                throw new InvalidOperationException(string.Format("Lua function {0} not exists", "Main") + "; the script \"Main\" must define a global function Main.");
            main.Call();
        }
        if (ClosedMeanwhile(state))
            return;
        loop = Scenode.AddComponent<LuaLooper>();
        loop.State = state;
    }

    /// <summary>Runs the script <paramref name="filename"/> (plain or enciphered) found on the search list.</summary>
    /// <exception cref="FileNotFoundException">"cannot open {name}: No such file or directory" and the paths tried.</exception>
    /// <exception cref="LuaException">The script does not compile or fails while it runs.</exception>
    public void DoFile(string filename) => RequireState().DoFile(filename);

    /// <summary>Calls the function at the dotted global path with <paramref name="args"/>; its results, or null when it returns nothing or is missing (logged).</summary>
    public object?[]? CallFunction(string funcName, params object?[] args) => RequireState().CallFunction(funcName, args);

    /// <summary>A full Lua garbage collection.</summary>
    public void LuaGC() => RequireState().Collect();

    /// <summary>
    /// Stops the looper and disposes of the state with every binding and handle. Asked from inside a
    /// Lua call (a script closes the manager or destroys its object), the manager is closed at once but
    /// the state, which that call still runs on, goes at the end of the frame. Safe to call twice.
    /// </summary>
    public void Close()
    {
        if (loop != null)
        {
            loop.State = null;
            EngineObject.Destroy(loop);
        }
        loop = null;
        waits = null;
        var state = lua;
        lua = null;
        loader = null;
        if (state is null)
            return;
        if (state.IsRunning)
            DisposeAtFrameEnd(state);
        else
            state.Dispose();
    }

    /// <summary>Disposes of <paramref name="state"/> once the frame has ended (or the engine goes), when no Lua code runs on it any more.</summary>
    private static void DisposeAtFrameEnd(LuaState state)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("The Lua state cannot close while Lua code runs on it, and no engine runs to close it at the end of the frame.");
        void DisposeWhenIdle()
        {
            if (state.IsRunning)
                return;
            engine.FrameEnded -= DisposeWhenIdle;
            engine.Disposing -= DisposeWhenIdle;
            state.Dispose();
        }
        engine.FrameEnded += DisposeWhenIdle;
        engine.Disposing += DisposeWhenIdle;
    }

    /// <summary>Whether a script closed the manager while <paramref name="state"/> ran the start; logged, and the start goes no further.</summary>
    private bool ClosedMeanwhile(LuaState state)
    {
        if (lua == state)
            return false;
        Debug.LogWarning("The scripts closed the Lua manager while \"Main\" ran; the per-frame looper is not started.");
        return true;
    }

    /// <summary>Adds the folder DataPath + "/Lua/" + <paramref name="searchPath"/>.</summary>
    public void AddLuaSearchPath(string searchPath) => AddSearchFolder(ScriptFolders.Extra(searchPath));

    public void RemoveLuaSearchPath(string searchPath) => RemoveSearchFolder(ScriptFolders.Extra(searchPath));

    /// <summary>Adds the scripts of game type <paramref name="gameID"/> in package <paramref name="resourceID"/>, or removes the game folder added last.</summary>
    public void GameLuaSearchPathHandler(bool isAdd, int gameID, int resourceID)
    {
        if (isAdd)
        {
            var folder = ScriptFolders.GameType(resourceID, gameID);
            AddSearchFolder(folder);
            currentGameLuaPath = folder;
        }
        else if (currentGameLuaPath.Length > 0)
        {
            RemoveSearchFolder(currentGameLuaPath);
            currentGameLuaPath = "";
        }
    }

    /// <summary>Ends every wait that scripts started; their suspended threads are never resumed.</summary>
    public void StopAllCoroutineByLua()
    {
        waits?.StopAll();
        StopAllTasks();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int LuaOpen_PB(IntPtr L) => ((delegate* unmanaged[Cdecl]<IntPtr, int>)&ProtobufModules.LuaOpen_PB)(L);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int LuaOpen_PB_IO(IntPtr L) => ((delegate* unmanaged[Cdecl]<IntPtr, int>)&ProtobufModules.LuaOpen_PB_IO)(L);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int LuaOpen_PB_CONV(IntPtr L) => ((delegate* unmanaged[Cdecl]<IntPtr, int>)&ProtobufModules.LuaOpen_PB_CONV)(L);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int LuaOpen_PB_BUFFER(IntPtr L) => ((delegate* unmanaged[Cdecl]<IntPtr, int>)&ProtobufModules.LuaOpen_PB_BUFFER)(L);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int LuaOpen_PB_SLICE(IntPtr L) => ((delegate* unmanaged[Cdecl]<IntPtr, int>)&ProtobufModules.LuaOpen_PB_SLICE)(L);

    /// <summary>
    /// The protocol-buffer modules go to package.preload (require opens them on first use) and "pb" is
    /// opened; then LPeg, the LuaSocket core and lua-cjson ("cjson", "cjson.safe") are opened into
    /// package.loaded. "bit" is LuaJIT's own and is there already.
    /// </summary>
    private static void OpenNativeLibraries(LuaState state)
    {
        NativeModules.Preload(state, "pb", &LuaOpen_PB);
        NativeModules.Preload(state, "pb.io", &LuaOpen_PB_IO);
        NativeModules.Preload(state, "pb.conv", &LuaOpen_PB_CONV);
        NativeModules.Preload(state, "pb.buffer", &LuaOpen_PB_BUFFER);
        NativeModules.Preload(state, "pb.slice", &LuaOpen_PB_SLICE);
        state.DoString("require 'pb'", "=[open pb]");
        NativeModules.Open(state, "lpeg");
        if (LuaConst.openLuaSocket)
        {
            NativeModules.Open(state, "socket.core");
            NativeModules.Open(state, "mime.core");
        }
        NativeModules.Open(state, "cjson");
        NativeModules.Open(state, "cjson.safe");
    }

    /// <summary>
    /// Keeps in package.cpath only the entries below the system folder "/usr/": native modules are
    /// never loaded from the working folder ("./?.so") or from wherever LUA_CPATH points.
    /// </summary>
    private static void KeepSystemNativeModuleFolders(LuaState state)
    {
        var cpath = state.GetGlobal("package.cpath") as string ?? "";
        var system = cpath.Split(';', StringSplitOptions.RemoveEmptyEntries).Where(e => e.StartsWith("/usr/", StringComparison.Ordinal));
        state.SetGlobal("package.cpath", string.Join(";", system));
    }

    /// <summary>Removes the library's relative default entries ("./?.lua"): scripts are never looked up in the working folder.</summary>
    private static void DropRelativePatterns(LuaLoader loader)
    {
        foreach (var pattern in loader.SearchPaths.Where(p => !Path.IsPathRooted(p)).ToArray())
            loader.RemoveSearchPattern(pattern);
    }

    /// <summary>Adds a folder's two patterns; the folder must be a full path.</summary>
    /// <exception cref="ArgumentException">"{folder} is not a full path".</exception>
    private void AddSearchFolder(string folder) => RequireLoader().AddSearchFolder(folder);

    private void RemoveSearchFolder(string folder) => RequireLoader().RemoveSearchFolder(folder);

    private LuaState RequireState() => lua ?? throw new InvalidOperationException(stateMissing);

    private LuaLoader RequireLoader() => loader ?? throw new InvalidOperationException(stateMissing);
}
