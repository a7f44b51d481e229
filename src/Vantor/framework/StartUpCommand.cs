namespace Vantor;

/// <summary>Registers the socket command and creates the core managers on "GameManager", in their fixed order, the worker thread's manager last.</summary>
public sealed class StartUpCommand : ControllerCommand
{
    public override void Execute(IMessage message)
    {
        if (!Util.CheckEnvironment())
            return;
        var facade = AppFacade.Instance;
        facade.RegisterCommand(NotiConst.DISPATCH_MESSAGE, typeof(SocketCommand));
        facade.AddManager<ZelmorLuaManager>(ManagerName.Lua);
        facade.AddManager<ZelmorPanelManager>(ManagerName.Panel);
        facade.AddManager<ZelmorResourceManager>(ManagerName.Resource);
        facade.AddManager<ZelmorGameManager>(ManagerName.Game);
        facade.AddManager<ZelmorThreadManager>(ManagerName.Thread);
    }
}
