/*
 * Formats each published entry once and writes the text to console and file under one lock, so
 * entries from different threads do not interleave. Opening and closing the file take the same
 * lock, so it cannot be swapped in mid-write. Subscribers are called last, outside the lock.
 */
using System.Text;

namespace Vexal;

/// <summary>
/// Routes log entries to the console, to an optional log file and to subscribers.
/// <see cref="Application.LogMessageReceived"/> gets only entries logged on the main thread;
/// <see cref="Application.LogMessageReceivedThreaded"/> gets all of them, on the thread that logged.
/// </summary>
internal static class LogHub
{
    private static readonly object s_writeLock = new();
    private static RotatingLogFile? s_file;

    static LogHub()
    {
        Console.OutputEncoding = new UTF8Encoding(false);
    }

    public static bool ConsoleEnabled { get; set; } = true;

    public static void OpenFile(string path, long maxBytes)
    {
        // Built before the lock is taken, so if the constructor throws, the current file stays in
        // use.
        var file = new RotatingLogFile(path, maxBytes);
        lock (s_writeLock)
        {
            s_file?.Dispose();
            s_file = file;
        }
    }

    public static void CloseFile()
    {
        lock (s_writeLock)
        {
            s_file?.Dispose();
            s_file = null;
        }
    }

    public static void Publish(LogEntry entry)
    {
        var line = Format(entry);
        string? fileError;
        lock (s_writeLock)
        {
            if (ConsoleEnabled)
                (entry.Type is LogType.Log or LogType.Debug ? Console.Out : Console.Error).WriteLine(line);
            // A failed write comes back as text and goes straight to the console; publishing it as
            // an entry would write to the file again.
            fileError = s_file?.WriteLine(line);
        }
        if (fileError is not null && ConsoleEnabled)
            Console.Error.WriteLine(fileError);
        // Raised after the lock is released, so a slow handler does not hold up other logging
        // threads.
        Application.RaiseLog(entry);
    }

    public static string Format(LogEntry entry)
    {
        var level = entry.Type switch
        {
            LogType.Log => "INFO ",
            LogType.Debug => "DEBUG",
            LogType.Warning => "WARN ",
            LogType.Error or LogType.Assert => "ERROR",
            _ => "EXCEP",
        };
        var head = $"{entry.Time:HH:mm:ss.fff} {level} {entry.Message}";
        if (entry.Type is LogType.Log or LogType.Debug || string.IsNullOrEmpty(entry.StackTrace))
            return head;
        // Indents each stack line by four spaces under its message.
        return head + "\n    " + entry.StackTrace.Replace("\n", "\n    ");
    }
}
