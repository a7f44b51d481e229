using Vexal;

namespace Vantor;

/// <summary>The entry component of the start scene: on the first frame it starts the facade and applies the platform settings.</summary>
public sealed class Main : Behaviour
{
    protected override void Start()
    {
        AppFacade.Instance.StartUp();
        AppConst.initPlatform();
        Debug.Log("当前的渠道ID:" + AppConst.PackageID);
    }
}
