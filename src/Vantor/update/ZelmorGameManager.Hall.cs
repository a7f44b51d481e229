using System.Collections;
using Vexal;

namespace Vantor;

public sealed partial class ZelmorGameManager
{
    private readonly List<(string Name, EventListenerDelegate Listener)> _hallObservers = [];

    /// <summary>The notification names observed for the hall, in registration order.</summary>
    internal IEnumerable<string> HallObservedNames => _hallObservers.Select(o => o.Name);

    /// <summary>
    /// The hall's update: a manifest sync when it is installed (a full one when installed files are missing),
    /// otherwise the shipped (or downloaded) zip first.
    /// </summary>
    public void OnUpdateHallAction()
    {
        if (!CheckResIsInstall(HallResourceId))
        {
            StartTask(FirstStartGameExtractZip(HallResourceId));
            return;
        }
        ResyncWhenFilesAreDamaged(HallResourceId);
        StartTask(OnUpdateRes(HallResourceId));
    }

    /// <summary>The hall's resources are ready: the update observers go, then the scripts start with "LuaStart"."Init".</summary>
    public void OnResourceInited()
    {
        foreach (var (name, listener) in _hallObservers)
            NotifacitionCenter.getInstance().removeObserver(name, listener);
        _hallObservers.Clear();
        Debug.Log("资源初始化结束");
        StartHallScripts();
    }

    /// <summary>The scene's root objects before the hall's scripts started: what a failed start made is the rest.</summary>
    private Scenode[] _rootsBeforeHallStart = [];

    private void StartHallScripts()
    {
        if (ZelmorLuaManager is not { } lua)
        {
            Debug.LogError("资源初始化结束, but no ZelmorLuaManager is registered: the hall's scripts cannot start.");
            return;
        }
        _rootsBeforeHallStart = Engine.Current?.Scenes.AllRoots().ToArray() ?? [];
        try
        {
            lua.InitStart();
            lua.DoFile("Logic/LuaStart");
            Util.CallMethod("LuaStart", "Init");
        }
        catch (Exception e)
        {
            ReportHallStartFailure(e);
            return;
        }
        initialize = true;
    }

    /// <summary>
    /// The hall's scripts failed to start (an entry script missing, not compiling or raising): the cause
    /// goes to the log with the script's file, line and traceback, and the player gets the loading screen
    /// back with a box: Retry starts the scripts again in a fresh Lua state, Quit ends the app.
    /// </summary>
    private void ReportHallStartFailure(Exception e)
    {
        Debug.Write(LogType.Error, "大厅脚本启动失败 (the hall's scripts failed to start): " + e.Message + ScriptErrorPlace.Describe(e.Message, ZelmorLuaManager), e.ToString());
        Loading?.ShowLoading(true, LoadingProgressType.None);
        AskRetryOrQuit("HallStartFail", () => StartTask(RetryHallStart()));
    }

    /// <summary>
    /// Drops what the failed start made (its scene objects, its Lua observers and the Lua state itself)
    /// and starts the scripts again, one frame later so that the dropped objects are gone first.
    /// </summary>
    private IEnumerator RetryHallStart()
    {
        yield return null;
        if (ZelmorLuaManager is not { } lua)
            yield break;
        var before = _rootsBeforeHallStart.ToHashSet();
        foreach (var root in Engine.Current?.Scenes.AllRoots().Where(r => !before.Contains(r)) ?? [])
            EngineObject.Destroy(root);
        yield return null;
        Debug.Log("大厅脚本重新启动 (starting the hall's scripts again in a fresh Lua state)");
        lua.Restart();
        NotifacitionCenter.getInstance().removeReleasedObservers();
        Loading?.ShowLoading(false, LoadingProgressType.None);
        StartHallScripts();
    }

    private void ObserveHall()
    {
        Observe(NotiConst.RES_DOWNLOAD_BEGIN, "DownloadBegin", DownloadBegin);
        Observe(NotiConst.RES_DOWNLOAD_FAIL, "DownloadFail", DownloadFail);
        Observe(NotiConst.RES_DOWNLOAD_COMPLETE, "DownloadComplete", DownloadComplete);
        Observe(NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE, "ExtractCompleted", ExtractCompleted);
        Observe(NotiConst.RES_UPDATE_BEGIN, logName: null, UpdateStart);
        Observe(NotiConst.RES_UPDATE_ING, "OnUpdateIng", OnUpdateIng);
        Observe(NotiConst.RES_UPDATE_FAIL, "UpdateFailed", UpdateFailed);
        Observe(NotiConst.RES_UPDATE_COMPLETE, "OnUpdateCompleted", OnUpdateCompleted);
    }

    /// <summary>Observes a notification for the hall only; the handler's name and the id are logged first (unless <paramref name="logName"/> is null).</summary>
    private void Observe(string notification, string? logName, Action<List<object?>> handler)
    {
        var listener = NotifacitionCenter.getInstance().registerObserver(notification, args =>
        {
            if (ResourceId(args) is not HallResourceId)
                return;
            if (logName is not null)
                Debug.Log(logName + " " + HallResourceId);
            handler(args!);
        });
        _hallObservers.Add((notification, listener));
    }

    private static ZelmorLoadingManager? Loading => ZelmorLoadingManager.Instance;

    private void DownloadBegin(List<object?> args)
    {
        if (Loading is not { } loading)
            return;
        loading.zipDownloading = true;
        loading.zipDownloader = args.Count > 1 ? args[1] as WebRequest : null;
        loading.ResetProgressValue();
        loading.ShowLoading(true, LoadingProgressType.DownloadingZip);
    }

    private void DownloadFail(List<object?> args)
    {
        if (Loading is { } loading)
            loading.zipDownloading = false;
        AskRetryOrQuit("FistDownloadHallFail", () => StartTask(OnDownloadZIPRes(HallResourceId, null)));
    }

    private void DownloadComplete(List<object?> args)
    {
        if (Loading is not { } loading)
            return;
        loading.zipDownloading = false;
        loading.ShowLoading(false, LoadingProgressType.None);
        loading.ShowLoading(true, LoadingProgressType.Extract);
    }

    private void ExtractCompleted(List<object?> args)
    {
        if (Loading is { } loading)
        {
            loading.ShowLoading(true, LoadingProgressType.None);
            if (loading.LoadedProgress != null)
                loading.LoadedProgress.Value = 1;
            loading.LabelExtract?.Scenode.SetActive(false);
        }
        ResyncWhenFilesAreDamaged(HallResourceId);
        StartTask(OnUpdateRes(HallResourceId));
    }

    private void UpdateStart(List<object?> args)
    {
        if (Loading is not { } loading)
            return;
        loading.FileDownloadCount = 0;
        loading.FileDownloadAllCount = args.Count > 1 && ResourceId(args[1]) is { } count ? count : 0;
        loading.ResetProgressValue();
        loading.ShowLoading(true, LoadingProgressType.Update);
    }

    private void OnUpdateIng(List<object?> args)
    {
        if (Loading is { } loading)
            loading.FileDownloadCount++;
    }

    private void UpdateFailed(List<object?> args) =>
        AskRetryOrQuit("NetworkError", () => StartTask(OnUpdateRes(HallResourceId)));

    private void OnUpdateCompleted(List<object?> args)
    {
        Loading?.ShowLoading(false, LoadingProgressType.None);
        if (ZelmorResManager is { } resources)
            resources.Initialize(OnResourceInited);
        else
            Debug.LogError("OnUpdateCompleted: no ZelmorResourceManager is registered, so the hall's resources cannot be initialized.");
    }

    /// <summary>The loading screen's box with the text of <paramref name="languageKey"/>: OK (captioned Retry) retries, Cancel (Quit) quits.</summary>
    private static void AskRetryOrQuit(string languageKey, Action retry)
    {
        var text = ZelmorLanguageManager.Instance?.GetLanguageByKey(languageKey) ?? languageKey;
        if (Loading is { } loading)
            loading.ShowSystemBox(text, retry, Application.Quit, "ButtonRetry", "ButtonQuit");
        else
            Debug.LogError(text + " (no loading screen to ask the player)");
    }
}
