namespace Vexal.Lua;

public sealed partial class LuaState
{
    /// <summary>True once <see cref="Start"/> ran the base script.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Gives every type on <see cref="LuaBindings"/> its class table in this state.</summary>
    public void BindExposedClasses()
    {
        foreach (var type in LuaBindings.ExposedTypes)
            BindClass(type);
    }

    /// <summary>Gives <paramref name="type"/> its class table at its namespace path.</summary>
    public void BindClass(Type type)
    {
        using var scope = Enter(out var L);
        Binder.BindClass(L, type);
    }

    /// <summary>
    /// Runs the binding's base script, found through the search list (the copy inside this assembly
    /// when no package ships one), which defines the looper's events.
    /// </summary>
    public void Start()
    {
        EnsureOpen();
        if (IsStarted)
            return;
        var chunk = Loader.ReadChunk(LuaScripts.BaseScriptName, out _) ?? LuaScripts.Read(LuaScripts.BaseScriptName);
        using var main = LoadChunk(chunk, "@" + LuaScripts.BaseScriptName);
        using var internals = NewTable();
        using var logError = CreateFunction(L =>
        {
            Debug.LogError(Native.LuaNative.ToString(L, 1) ?? "(no message)");
            return 0;
        });
        internals["logError"] = logError;
        main.Call(internals);
        IsStarted = true;
    }
}
