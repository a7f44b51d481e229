using Vexal;

namespace Vantor;

/// <summary>
/// The game manager: keeps "GameManager" alive across scene loads and the screen awake, brings the hall
/// and game packages up to date, starts the hall's scripts once the hall is current, and turns the back
/// key, resume and shutdown into calls of the hall script's "HallManager".
/// </summary>
public sealed partial class ZelmorGameManager : Manager
{
    private const string HallManagerModule = "HallManager";

    /// <summary>True once the hall's scripts have been started.</summary>
    public static bool initialize;

    /// <summary>Socket clients the scripts registered, by name.</summary>
    public Dictionary<string, SocketClient> GameSocketList = [];

    /// <summary>A value the scripts park here; the shell does not read it.</summary>
    public string MobileLoginData = "";

    private readonly Queue<int> extractFiles = new();
    private string _dataPath = "";

    /// <summary>The data folder cached when the manager was created.</summary>
    public string DataPath => _dataPath;

    protected override void Awake()
    {
        Scenode.KeepAcrossLoads(Scenode);
        _dataPath = Util.DataPath;
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
    }

    protected override void Start() => ObserveHall();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
            CallHallManager("EscapeAction");
        if (TakeExtractedId() is { } id)
            OnExtractCompleted(id);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
            CallHallManager("OnResume");
    }

    protected override void OnDestroy()
    {
        CallHallManager("OnDestroy");
        ZelmorLuaManager?.Close();
        Debug.Log("~GameManager was destroyed");
    }

    /// <summary>Registers a script's socket client under <paramref name="socketName"/> with the module that receives its messages; an existing entry stays as it is.</summary>
    public void SetGameSocketComp(string socketName, string luaScriptName, SocketClient socketEntity)
    {
        if (GameSocketList.ContainsKey(socketName))
            return;
        socketEntity.LuaScriptName = luaScriptName;
        GameSocketList.Add(socketName, socketEntity);
    }

    /// <summary>Queues an unpacked resource id; called from unpacking threads.</summary>
    private void QueueExtracted(int resID)
    {
        lock (extractFiles)
            extractFiles.Enqueue(resID);
    }

    private int? TakeExtractedId()
    {
        lock (extractFiles)
            return extractFiles.Count > 0 ? extractFiles.Dequeue() : null;
    }

    /// <summary>Calls a function of the hall's manager module; nothing happens when the scripts or the function are not there.</summary>
    private static void CallHallManager(string function)
    {
        try
        {
            Util.CallMethod(HallManagerModule, function);
        }
        catch (InvalidOperationException)
        {
            // The Lua manager is closed: there is nothing to call.
        }
    }

    /// <summary>A resource id as notifications carry it (an integer from the shell, a number from scripts).</summary>
    private static int? ResourceId(IReadOnlyList<object?>? args) => args is { Count: > 0 } ? ResourceId(args[0]) : null;

    private static int? ResourceId(object? value) => value switch
    {
        int id => id,
        long id when id is >= int.MinValue and <= int.MaxValue => (int)id,
        double number when number == Math.Floor(number) && number is >= int.MinValue and <= int.MaxValue => (int)number,
        _ => null,
    };

    private static void Post(string notification, params object?[] args) =>
        NotifacitionCenter.getInstance().postNotification(notification, args);
}
