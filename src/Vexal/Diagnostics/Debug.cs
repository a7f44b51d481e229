using System.Diagnostics;

namespace Vexal;

/// <summary>The engine log: writes to the console and the sinks, and raises the log events.</summary>
public static class Debug
{
    /// <summary>Whether <see cref="LogDebug"/> writes anything; off unless the app turns it on.</summary>
    public static bool DebugEnabled { get; set; }

    /// <summary>A line of detail (per message, per read): written only while <see cref="DebugEnabled"/> is on.</summary>
    public static void LogDebug(object? message)
    {
        if (DebugEnabled)
            Write(LogType.Debug, message, "");
    }

    public static void Log(object? message) => Write(LogType.Log, message, null);

    public static void LogWarning(object? message) => Write(LogType.Warning, message, null);

    public static void LogError(object? message) => Write(LogType.Error, message, null);

    public static void LogFormat(string format, params object?[] args) => Log(string.Format(format, args));

    public static void LogWarningFormat(string format, params object?[] args) => LogWarning(string.Format(format, args));

    public static void LogErrorFormat(string format, params object?[] args) => LogError(string.Format(format, args));

    public static void LogException(Exception exception) =>
        Write(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.ToString());

    /// <summary>The size at which the log file starts afresh unless the caller gives another.</summary>
    public const long DefaultLogFileMaxBytes = 10L * 1024 * 1024;

    /// <summary>
    /// Also writes the log to <paramref name="path"/> (appending, UTF-8) until <see cref="CloseLogFile"/>.
    /// A line that would take the file past <paramref name="maxBytes"/> first moves it to
    /// <paramref name="path"/> + ".1" (replacing the older one) and starts a new file, so the log keeps
    /// at most twice that on disk.
    /// </summary>
    public static void OpenLogFile(string path, long maxBytes = DefaultLogFileMaxBytes) => LogHub.OpenFile(path, maxBytes);

    public static void CloseLogFile() => LogHub.CloseFile();

    /// <summary>Writes one entry. The stack trace is the caller's when not given.</summary>
    public static void Write(LogType type, object? message, string? stackTrace)
    {
        var text = message?.ToString() ?? "Null";
        stackTrace ??= type is LogType.Error or LogType.Exception or LogType.Warning ? CallerStack() : "";
        LogHub.Publish(new LogEntry(type, text, stackTrace, DateTime.Now, Environment.CurrentManagedThreadId));
    }

    private static string CallerStack()
    {
        var frames = new StackTrace(2, fNeedFileInfo: false).GetFrames();
        return string.Join('\n', frames
            .Select(f => f.GetMethod())
            .Where(m => m?.DeclaringType is { } t && t != typeof(Debug) && t != typeof(LogHub))
            .Select(m => $"{m!.DeclaringType!.FullName}.{m.Name}"));
    }
}

public readonly record struct LogEntry(LogType Type, string Message, string StackTrace, DateTime Time, int ThreadId);
