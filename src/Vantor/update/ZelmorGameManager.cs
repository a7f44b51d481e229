using System.Collections;
using Vexal;

namespace Vantor;

/// <summary>
/// The game manager: keeps "GameManager" alive across scene loads and the screen awake, and observes
/// the hall package's update notifications (resource id 0).
/// </summary>
public sealed class ZelmorGameManager : Manager
{
    private const int HallResourceId = 0;

    private readonly List<(string Name, EventListenerDelegate Listener)> _hallObservers = [];
    private string _dataPath = "";

    protected override void Awake()
    {
        Scenode.KeepAcrossLoads(Scenode);
        _dataPath = Util.DataPath;
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
    }

    protected override void Start()
    {
        ObserveHall(NotiConst.RES_DOWNLOAD_BEGIN, "DownloadBegin");
        ObserveHall(NotiConst.RES_DOWNLOAD_FAIL, "DownloadFail");
        ObserveHall(NotiConst.RES_DOWNLOAD_COMPLETE, "DownloadComplete");
        ObserveHall(NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE, "ExtractCompleted");
        ObserveHall(NotiConst.RES_UPDATE_BEGIN, logName: null);
        ObserveHall(NotiConst.RES_UPDATE_ING, "OnUpdateIng");
        ObserveHall(NotiConst.RES_UPDATE_FAIL, "UpdateFailed");
        ObserveHall(NotiConst.RES_UPDATE_COMPLETE, "OnUpdateCompleted");
    }

    /// <summary>
    /// The app-version check, started by the loading screen once the remote configuration is applied.
    /// For now it only reports that it began: the decision between an app update and the hall update
    /// comes with the version-check stage.
    /// </summary>
    public IEnumerator CheckAppUpdate()
    {
        Debug.Log("CheckAppUpdate: version check begins, ServerVersionCode " + AppConst.ServerVersionCode + ", NeedUpdate " + AppConst.NeedUpdate);
        yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>The data folder cached when the manager was created.</summary>
    public string DataPath => _dataPath;

    /// <summary>The notification names observed for the hall, in registration order.</summary>
    internal IEnumerable<string> HallObservedNames => _hallObservers.Select(o => o.Name);

    /// <summary>
    /// Observes a hall notification: posts for other resource ids are ignored; the handler's name and the
    /// id are logged (unless <paramref name="logName"/> is null). The loading-screen steps of each handler
    /// join here with the hall package update.
    /// </summary>
    private void ObserveHall(string notification, string? logName)
    {
        var listener = NotifacitionCenter.getInstance().registerObserver(notification, args =>
        {
            if (args is not { Count: > 0 } || ResourceId(args[0]) is not HallResourceId)
                return;
            if (logName is not null)
                Debug.Log(logName + " " + HallResourceId);
        });
        _hallObservers.Add((notification, listener));
    }

    private static int? ResourceId(object? value) => value switch
    {
        int id => id,
        double number when number == Math.Floor(number) && number is >= int.MinValue and <= int.MaxValue => (int)number,
        _ => null,
    };
}
