using Vexal;

namespace Vantor;

/// <summary>The application's facade: the start-up command and the managers of the shell.</summary>
public class AppFacade : Facade
{
    private static AppFacade? _instance;

    /// <summary>The engine that ran when the facade was made (null when none ran).</summary>
    private static Engine? _engine;

    private AppFacade()
    {
    }

    /// <summary>
    /// The facade of the running engine, created on its first read (main thread) and dropped when that
    /// engine is disposed. A facade read while no engine ran, or under another engine, is replaced.
    /// </summary>
    public static AppFacade Instance
    {
        get
        {
            var engine = Engine.Current;
            if (_instance is null || !ReferenceEquals(_engine, engine))
            {
                Forget();
                _instance = new AppFacade();
                _engine = engine;
                if (engine is not null)
                    engine.Disposing += Forget;
            }
            return _instance;
        }
    }

    protected override void InitFramework()
    {
        base.InitFramework();
        RegisterCommand(NotiConst.START_UP, typeof(StartUpCommand));
    }

    /// <summary>Runs the start-up command; it unregisters itself, so later calls do nothing.</summary>
    public void StartUp()
    {
        SendMessageCommand(NotiConst.START_UP);
        RemoveMultiCommand(NotiConst.START_UP);
    }

    private static void Forget()
    {
        _instance = null;
        _engine = null;
        ForgetManagers();
    }
}
