namespace Vantor;

/// <summary>
/// The one command controller. A message name with a command runs a new object of that command;
/// a name without one goes to every view that registered it. The maps are locked because the worker
/// thread sends messages too; commands and views run outside the lock, on the sending thread.
/// </summary>
public class Controller : IController
{
    private static volatile IController? m_instance;
    private static readonly object m_staticSyncRoot = new();

    private readonly object m_syncRoot;
    private Dictionary<string, Func<object?>> m_commandMap = null!;
    private Dictionary<IView, List<string>> m_viewCmdMap = null!;

    internal Controller()
    {
        m_syncRoot = new object();
        InitializeController();
    }

    public static IController Instance
    {
        get
        {
            if (m_instance is null)
            {
                lock (m_staticSyncRoot)
                {
                    m_instance ??= new Controller();
                }
            }
            return m_instance;
        }
    }

    protected virtual void InitializeController()
    {
        m_commandMap = new Dictionary<string, Func<object?>>(StringComparer.Ordinal);
        m_viewCmdMap = [];
    }

    public virtual void ExecuteCommand(IMessage message)
    {
        Func<object?>? makeCommand = null;
        List<IView>? views = null;
        lock (m_syncRoot)
        {
            if (!m_commandMap.TryGetValue(message.Name, out makeCommand))
            {
                foreach (var (view, names) in m_viewCmdMap)
                {
                    if (names.Contains(message.Name))
                        (views ??= []).Add(view);
                }
            }
        }
        if (makeCommand?.Invoke() is ICommand command)
            command.Execute(message);
        if (views is null)
            return;
        foreach (var view in views)
            view.OnMessage(message);
    }

    /// <summary>Runs a new <paramref name="commandType"/> for every message named <paramref name="messageName"/>; a later registration replaces an earlier one.</summary>
    /// <exception cref="ArgumentException">The type cannot be made without arguments.</exception>
    public virtual void RegisterCommand(string messageName, Type commandType)
    {
        ArgumentNullException.ThrowIfNull(commandType);
        if (commandType.IsAbstract || commandType.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"The command {commandType.FullName} for \"{messageName}\" needs a public constructor without parameters.", nameof(commandType));
        lock (m_syncRoot)
            m_commandMap[messageName] = () => Activator.CreateInstance(commandType);
    }

    public virtual void RegisterViewCommand(IView view, string[] commandNames)
    {
        lock (m_syncRoot)
        {
            if (m_viewCmdMap.TryGetValue(view, out var names))
            {
                foreach (var name in commandNames)
                {
                    if (!names.Contains(name))
                        names.Add(name);
                }
            }
            else
                m_viewCmdMap[view] = [.. commandNames];
        }
    }

    public virtual bool HasCommand(string messageName)
    {
        lock (m_syncRoot)
            return m_commandMap.ContainsKey(messageName);
    }

    public virtual void RemoveCommand(string messageName)
    {
        lock (m_syncRoot)
            m_commandMap.Remove(messageName);
    }

    /// <summary>Removes the first occurrence of each name from the view's list; the view's entry stays, even when empty.</summary>
    public virtual void RemoveViewCommand(IView view, string[] commandNames)
    {
        lock (m_syncRoot)
        {
            if (!m_viewCmdMap.TryGetValue(view, out var names))
                return;
            foreach (var name in commandNames)
                names.Remove(name);
        }
    }
}
