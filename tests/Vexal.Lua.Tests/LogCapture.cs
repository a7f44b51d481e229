/*
 * Records the text of each engine log message from construction until Dispose.
 */
namespace Vexal.Lua.Tests;

/// <summary>Collects the engine log's messages while alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<string> _messages = [];

    public LogCapture() => Application.LogMessageReceivedThreaded += OnLog;

    public IReadOnlyList<string> Messages
    {
        get
        {
            // The event can arrive on other threads, so the list is locked and a copy returned,
            // which callers can enumerate while logging goes on.
            lock (_messages)
                return [.. _messages];
        }
    }

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        lock (_messages)
            _messages.Add(condition);
    }

    public void Dispose() => Application.LogMessageReceivedThreaded -= OnLog;
}
