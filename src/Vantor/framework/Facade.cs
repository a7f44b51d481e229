using Vexal;

namespace Vantor;

/// <summary>
/// Owns the command controller and the registry of named managers. Managers are components on the
/// persistent scene object "GameManager". The registry is shared by every facade.
/// </summary>
public class Facade
{
    public const string GameManagerObjectName = "GameManager";

    protected static Scenode? m_GameManager;
    protected static readonly Dictionary<string, object> m_Managers = new(StringComparer.Ordinal);

    protected IController? m_controller;

    protected Facade()
    {
        InitFramework();
    }

    protected virtual void InitFramework()
    {
        m_controller ??= Controller.Instance;
    }

    public virtual void RegisterCommand(string commandName, Type commandType) => ActiveController.RegisterCommand(commandName, commandType);

    public virtual void RemoveCommand(string commandName) => ActiveController.RemoveCommand(commandName);

    public virtual bool HasCommand(string commandName) => ActiveController.HasCommand(commandName);

    public void RegisterMultiCommand(Type commandType, params string[] commandNames)
    {
        foreach (var name in commandNames)
            RegisterCommand(name, commandType);
    }

    public void RemoveMultiCommand(params string[] commandNames)
    {
        foreach (var name in commandNames)
            RemoveCommand(name);
    }

    /// <summary>Runs the command (or the views) for <paramref name="message"/> now, on the calling thread.</summary>
    public void SendMessageCommand(string message, object? body = null) => ActiveController.ExecuteCommand(new Message(message, body));

    /// <summary>The active scene object "GameManager"; searched again on every read until found.</summary>
    public Scenode? AppGameManager
    {
        get
        {
            if (m_GameManager == null)
                m_GameManager = Scenode.Find(GameManagerObjectName);
            return m_GameManager;
        }
    }

    /// <summary>The manager registered under <paramref name="typeName"/>, or a new <typeparamref name="T"/> added to "GameManager" and registered.</summary>
    /// <exception cref="InvalidOperationException">There is no active "GameManager" object to add it to.</exception>
    public T AddManager<T>(string typeName) where T : Component, new()
    {
        if (m_Managers.TryGetValue(typeName, out var registered))
            return (T)registered;
        var host = AppGameManager
            ?? throw new InvalidOperationException($"The manager {typeName} cannot be added: the scene has no active object named \"{GameManagerObjectName}\". The start scene must hold it.");
        var manager = host.AddComponent<T>();
        m_Managers[typeName] = manager;
        return manager;
    }

    /// <summary>Registers <paramref name="obj"/> under <paramref name="typeName"/> unless something is registered there already.</summary>
    public void AddManager(string typeName, object obj) => m_Managers.TryAdd(typeName, obj);

    /// <summary>The manager registered under <paramref name="typeName"/>, or null.</summary>
    public T? GetManager<T>(string typeName) where T : class =>
        m_Managers.TryGetValue(typeName, out var registered) ? (T)registered : null;

    /// <summary>Unregisters the manager; a component is destroyed at the end of the frame.</summary>
    public void RemoveManager(string typeName)
    {
        if (!m_Managers.Remove(typeName, out var registered))
            return;
        if (registered is Component component)
            EngineObject.Destroy(component);
    }

    private IController ActiveController => m_controller ?? throw new InvalidOperationException("The facade has no controller; InitFramework must set one.");

    /// <summary>Forgets the host object and every registered manager (they die with the engine that held them).</summary>
    protected static void ForgetManagers()
    {
        m_Managers.Clear();
        m_GameManager = null;
    }
}
