/*
 * Notifications and frames share the work: Awake registers observers whose handlers set the phase
 * and counters, and Update reads them each frame to move the bar. A zip download fills the bar to
 * 0.8, extraction creeps it on, and once extraction is reported done the rest fills quickly.
 * Reaching full then hands the game id to the game manager's resource update, whose own
 * notifications restart the bar from zero. Update does nothing until SetIsDownload(true), though
 * notifications are still handled. OnDestroy takes the observers off again.
 */
using Vexal;
using Vexal.Lua;
using Vexal.UI;

namespace Vantor;

/// <summary>
/// A hall game tile: follows the resource notifications of one game, moves its progress bar while the
/// game downloads, unpacks and updates, starts the file-level sync once an unpacked zip's bar is full,
/// and tells its script table each step by name.
/// </summary>
public sealed class GameSelectItem : Behaviour
{
    private const string ProgressBarPath = "Root/Download_Team/Download_Team/Download Bar";
    private const double ExtractCreepSeconds = 1;
    private const double ExtractFinishSeconds = 0.05;
    /// <summary>Frame times summed in double still land a hair below a whole number of steps; this much early counts as due.</summary>
    private const double DueTolerance = 1e-6;
    private const float ProgressStep = 0.01f;
    /// <summary>
    /// Part of the bar given to the zip download; a finished transfer shows 0.8 and leaves 0.2 for
    /// the extraction steps.
    /// </summary>
    private const float ZipShare = 0.8f;

    [NonSerializedState] public UIProgressBar? _loadingPercent;
    public bool _downloading;
    public int downloadFileCount;
    public int downloadTotalCount;
    [NonSerializedState] public LuaTable? m_luaTable;
    public int _gameId;
    public GameItemEnum _curStatus = GameItemEnum.none;
    [NonSerializedState] public WebRequest? zipDownloader;
    public double _exTimeRecord;
    public float _downProgress;

    /// <summary>
    /// Holds the exact delegates that registration returned, since removal in OnDestroy needs the
    /// same name and listener pair.
    /// </summary>
    private readonly List<(string Name, EventListenerDelegate Listener)> _listeners = [];

    public void SetGameID(int id) => _gameId = id;

    public void SetLuaTable(LuaTable table) => m_luaTable = table;

    public void SetIsDownload(bool flag) => _downloading = flag;

    public void ResetProgress()
    {
        _downProgress = 0;
        ShowProgress(0);
    }

    protected override void Awake()
    {
        _loadingPercent = Transform.Find(ProgressBarPath)?.Scenode.GetComponent<UIProgressBar>();
        Observe(NotiConst.RES_DOWNLOAD_BEGIN, "DownloadBegin", args =>
        {
            // The second argument is the request to poll for progress; when it is absent or of
            // another type, the bar stays at 0 during this phase.
            zipDownloader = args.Count > 1 ? args[1] as WebRequest : null;
            _curStatus = GameItemEnum.downzip;
            ResetProgress();
        });
        Observe(NotiConst.RES_DOWNLOAD_FAIL, "DownloadFail", null);
        Observe(NotiConst.RES_DOWNLOAD_COMPLETE, "DownloadComplete", _ =>
        {
            // Starts the creep clock here, so the first extraction step comes a full second after
            // the download ends.
            _exTimeRecord = Now;
            _curStatus = GameItemEnum.extract;
        });
        Observe(NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE, "ExtractCompleted", _ => _curStatus = GameItemEnum.extractfinished);
        Observe(NotiConst.RES_UPDATE_BEGIN, "UpdateStart", args =>
        {
            _curStatus = GameItemEnum.update;
            ResetProgress();
            downloadFileCount = 0;
            downloadTotalCount = args.Count > 1 ? Convert.ToInt32(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
        });
        Observe(NotiConst.RES_UPDATE_ING, "UpdateIng", _ => downloadFileCount++);
        Observe(NotiConst.RES_UPDATE_FAIL, "UpdateFailed", null);
        Observe(NotiConst.RES_UPDATE_COMPLETE, "UpdateCompleted", null, logName: "OnUpdateCompleted");
    }

    protected override void OnDestroy()
    {
        foreach (var (name, listener) in _listeners)
            NotifacitionCenter.getInstance().removeObserver(name, listener);
        _listeners.Clear();
    }

    protected override void Update()
    {
        if (!_downloading)
            return;
        switch (_curStatus)
        {
            case GameItemEnum.none:
                ShowProgress(1);
                break;
            case GameItemEnum.downzip:
                _downProgress = (zipDownloader?.Operation?.DownloadProgress ?? 0f) * ZipShare;
                ShowProgress(_downProgress);
                break;
            case GameItemEnum.update:
                // The cast keeps the fraction: 3 files of 12 give 0.25, where integer division
                // would give 0.
                _downProgress = (float)downloadFileCount / downloadTotalCount;
                ShowProgress(_downProgress);
                break;
            case GameItemEnum.extract:
                // Extraction reports no progress, so the bar gains 0.01 a second and then waits at
                // the end for the completion notification.
                if (IsDue(ExtractCreepSeconds) && _downProgress < 1)
                    Creep(showOnlyUpToFull: true);
                break;
            case GameItemEnum.extractfinished:
                if (_downProgress >= 1)
                {
                    // The phase is left before the update starts, so the next frame cannot start
                    // it again and a phase set during the call is not overwritten.
                    _curStatus = GameItemEnum.none;
                    if (AppFacade.Instance.GetManager<ZelmorGameManager>(ManagerName.Game) is { } game)
                        StartTask(game.OnUpdateRes(_gameId));
                }
                else if (IsDue(ExtractFinishSeconds))
                {
                    // Twenty times faster than during extraction: from 0.85, about 15 steps of
                    // 0.05 seconds fill the bar.
                    Creep(showOnlyUpToFull: false);
                }
                break;
        }
    }

    private bool IsDue(double seconds) => Now - _exTimeRecord + DueTolerance >= seconds;

    private void Creep(bool showOnlyUpToFull)
    {
        _downProgress += ProgressStep;
        _exTimeRecord = Now;
        // The sum may pass 1, as from 0.995 to 1.005; it is still stored, which ends the creeping,
        // but that value is not shown during extraction.
        if (!showOnlyUpToFull || _downProgress <= 1)
            ShowProgress(_downProgress);
    }

    private void ShowProgress(float value)
    {
        if (_loadingPercent != null)
            _loadingPercent.Value = value;
    }

    /// <summary>Observes a notification for this tile's game: logs the step, changes the state, then calls the script's function of the step's name.</summary>
    private void Observe(string notification, string step, Action<List<object?>>? change, string? logName = null)
    {
        var listener = NotifacitionCenter.getInstance().registerObserver(notification, args =>
        {
            if (args is not { Count: > 0 } || !IsOwnGame(args[0]))
                return;
            Debug.Log((logName ?? step) + " " + _gameId);
            // Runs before the script call, so the script's function already sees the new phase and
            // counters.
            change?.Invoke(args);
            ScriptTableCalls.Call(m_luaTable, step, [Array.Empty<object?>()]);
        });
        _listeners.Add((notification, listener));
    }

    /// <summary>
    /// Ids may arrive as different number types: for game 7, the values 7, 7L and 7.0 match, while
    /// null, text or 7.5 do not.
    /// </summary>
    private bool IsOwnGame(object? id) => id switch
    {
        int n => n == _gameId,
        long n => n == _gameId,
        double n => n == _gameId,
        _ => false,
    };

    private static double Now => Time.CurrentTime;
}
