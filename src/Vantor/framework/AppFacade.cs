using Vexal;

namespace Vantor;

/// <summary>The application's facade: the start-up command and the managers of the shell.</summary>
public class AppFacade : Facade
{
    private static AppFacade? _instance;

    private AppFacade()
    {
    }

    /// <summary>The facade, created on first read (main thread). It belongs to the running engine and is dropped when that engine is disposed.</summary>
    public static AppFacade Instance
    {
        get
        {
            if (_instance is null)
            {
                _instance = new AppFacade();
                if (Engine.Current is { } engine)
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
        ForgetManagers();
    }
}
