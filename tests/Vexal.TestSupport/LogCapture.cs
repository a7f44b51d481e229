namespace Vexal.TestSupport;

/// <summary>Collects what the engine logs, from any thread, while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogType Type, string Message)> _entries = [];

    public LogCapture() => Application.LogMessageReceivedThreaded += OnLog;

    /// <summary>Every message, oldest first.</summary>
    public IReadOnlyList<string> Messages => Select(_ => true);

    /// <summary>The warnings, errors, assertions and exceptions: everything but plain log lines.</summary>
    public IReadOnlyList<string> Problems => Select(type => type != LogType.Log);

    /// <summary>The messages logged with this type.</summary>
    public IReadOnlyList<string> Of(LogType type) => Select(t => t == type);

    /// <summary>Forgets what was collected so far.</summary>
    public void Clear()
    {
        lock (_entries)
            _entries.Clear();
    }

    private List<string> Select(Func<LogType, bool> wanted)
    {
        lock (_entries)
            return _entries.Where(e => wanted(e.Type)).Select(e => e.Message).ToList();
    }

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        lock (_entries)
            _entries.Add((type, condition));
    }

    public void Dispose() => Application.LogMessageReceivedThreaded -= OnLog;
}
