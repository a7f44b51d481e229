/*
 * Subscribes on construction and unsubscribes on Dispose, so wrap it in a using around the code
 * under test. Messages may arrive on other threads, hence the lock.
 */
using Vexal;

namespace Vexal.Tests.Assets;

/// <summary>Collects the warnings and errors logged while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<string> _problems = [];

    public LogCapture() => Application.LogMessageReceivedThreaded += OnLog;

    public IReadOnlyList<string> Problems
    {
        get
        {
            // Returns a copy, so callers can enumerate it while logging continues.
            lock (_problems)
                return _problems.ToArray();
        }
    }

    private void OnLog(string message, string stackTrace, LogType type)
    {
        if (type == LogType.Log)
            return;
        lock (_problems)
            _problems.Add(message);
    }

    public void Dispose() => Application.LogMessageReceivedThreaded -= OnLog;
}
