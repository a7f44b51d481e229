using Vexal;
using Vexal.Lua;

namespace Vantor;

/// <summary>
/// The download and unpack worker: one background thread serving a queue of jobs ("UpdateExtract":
/// zip path, target folder, tag; "UpdateDownload": URL, destination path), strictly one after another.
/// Results go to the callback of the most recently queued job and then, as messages, through the facade.
/// </summary>
public sealed class ZelmorThreadManager : Manager
{
    public const string ExtractJob = "UpdateExtract";
    public const string DownloadJob = "UpdateDownload";

    private static readonly object m_lockObject = new();
    private static readonly Queue<ThreadEvent> events = new();

    private readonly ScriptResultQueue _scriptResults = new();
    private Thread? thread;
    private volatile bool _stopping;
    private Action<NotiData>? func;
    private Action<NotiData> m_SyncEvent = _ => { };

    /// <summary>
    /// Queues a job; <paramref name="func"/> replaces the manager's one callback, which receives every
    /// later result, also of jobs queued earlier. A native callback runs on the thread that produced the result.
    /// </summary>
    public void AddEvent(ThreadEvent ev, Action<NotiData>? func)
    {
        lock (m_lockObject)
        {
            this.func = func;
            events.Enqueue(ev);
        }
    }

    /// <summary>Queues a job for a script: the function receives its results on the main thread, in the order they were produced.</summary>
    public void AddEvent(ThreadEvent ev, LuaFunction? func) =>
        AddEvent(ev, func is null ? null : data => _scriptResults.Add(func, data));

    /// <summary>Passes a result to the current callback, then sends it as a message named after the result.</summary>
    public void OnSyncEvent(NotiData data)
    {
        func?.Invoke(data);
        facade.SendMessageCommand(data.evName, data.evParam);
    }

    protected override void Awake()
    {
        _ = facade;     // created here, on the main thread: results are sent from other threads
        m_SyncEvent = OnSyncEvent;
        thread = new Thread(Work) { IsBackground = true, Name = "ZelmorThreadManager" };
    }

    protected override void Start() => thread!.Start();

    protected override void Update() => _scriptResults.Deliver();

    protected override void OnDestroy()
    {
        _stopping = true;
        if (thread is { IsAlive: true } && thread != Thread.CurrentThread)
            thread.Join(TimeSpan.FromSeconds(5));
    }

    private void Work()
    {
        while (!_stopping)
        {
            lock (m_lockObject)
            {
                if (events.Count > 0)
                    Run(events.Dequeue());
            }
            Thread.Sleep(1);
        }
    }

    private void Run(ThreadEvent ev)
    {
        try
        {
            switch (ev.Key)
            {
                case ExtractJob:
                    Extract(ev.evParams);
                    break;
                case DownloadJob:
                    FileDownload.Start(Text(ev.evParams, 0), Text(ev.evParams, 1), m_SyncEvent);
                    break;
            }
        }
        catch (Exception e)
        {
            Debug.LogError(e.Message);
        }
    }

    private void Extract(List<object?> parameters)
    {
        Debug.LogWarning("Thread evParams: >>" + parameters.Count);
        ZipUtil.UnpackPackage(Text(parameters, 0), Text(parameters, 1));
        m_SyncEvent(new NotiData(ExtractJob, parameters.Count > 2 ? parameters[2] : null));
    }

    private static string Text(List<object?> parameters, int index) =>
        index < parameters.Count && parameters[index] is { } value
            ? Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? ""
            : throw new ArgumentException($"The job needs a text as parameter {index + 1}, but has {parameters.Count} parameters.");
}
