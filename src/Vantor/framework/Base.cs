using Vexal;

namespace Vantor;

/// <summary>Base of the shell's manager components and scene-object bindings: cached accessors to the facade and the core managers.</summary>
public abstract class Base : Behaviour
{
    private AppFacade? m_Facade;
    private ZelmorLuaManager? m_LuaMgr;
    private ZelmorResourceManager? m_ResMgr;
    private ZelmorSoundManager? m_SoundMgr;
    private ZelmorThreadManager? m_ThreadMgr;

    public AppFacade facade => m_Facade ??= AppFacade.Instance;

    public ZelmorLuaManager? ZelmorLuaManager => Cached(ref m_LuaMgr, ManagerName.Lua);

    public ZelmorResourceManager? ZelmorResManager => Cached(ref m_ResMgr, ManagerName.Resource);

    public ZelmorSoundManager? ZelmorSoundManager => Cached(ref m_SoundMgr, ManagerName.Sound);

    public ZelmorThreadManager? ZelmorThreadManager => Cached(ref m_ThreadMgr, ManagerName.Thread);

    /// <summary>Registers <paramref name="view"/> for the message names; an empty or missing list does nothing.</summary>
    protected void RegisterMessage(IView view, List<string>? messages)
    {
        if (messages is { Count: > 0 })
            Controller.Instance.RegisterViewCommand(view, [.. messages]);
    }

    protected void RemoveMessage(IView view, List<string>? messages)
    {
        if (messages is { Count: > 0 })
            Controller.Instance.RemoveViewCommand(view, [.. messages]);
    }

    /// <summary>The cached manager, asked of the facade again when the cache is empty or its component was destroyed.</summary>
    private T? Cached<T>(ref T? cache, string name) where T : Component
    {
        if (cache == null)
            cache = facade.GetManager<T>(name);
        return cache == null ? null : cache;
    }
}
