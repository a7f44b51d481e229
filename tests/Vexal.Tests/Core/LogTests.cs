/*
 * Checks how log entries reach listeners and the log file. One event delivers entries written on
 * the main thread, the other delivers entries from any thread, and the file receives UTF-8 text
 * with a level word before each message. Each test attaches its handlers or opens a file, logs,
 * and undoes both in a finally block, so a failure leaves nothing attached. Files are closed
 * before they are read back.
 */
namespace Vexal.Tests.Core;

public sealed class LogTests : EngineTest
{
    [Fact]
    public void The_main_thread_log_event_gets_only_main_thread_entries_and_texts_stay_intact()
    {
        var mainThread = new List<(string Message, int Thread)>();
        var threaded = new List<string>();
        LogCallback onMain = (m, _, _) => mainThread.Add((m, Environment.CurrentManagedThreadId));
        // Runs on whichever thread logs, the worker included, so the list is guarded by a lock.
        LogCallback onAny = (m, _, _) => { lock (threaded) threaded.Add(m); };
        Application.LogMessageReceived += onMain;
        Application.LogMessageReceivedThreaded += onAny;
        try
        {
            Debug.Log("从主线程 مرحبا");
            var worker = new Thread(() => Debug.LogWarning("from a worker"));
            worker.Start();
            // Waiting for the worker fixes the order of the entries: its warning is in the list
            // before the posted error is written.
            worker.Join();
            // The posted action waits until Engine.Frame runs it on the main thread, so its entry
            // reaches both events. The worker's warning reaches the threaded one alone: two
            // entries against three.
            Engine.MainThread.Post(() => Debug.LogError("posted back"));
            Engine.Frame();
        }
        finally
        {
            Application.LogMessageReceived -= onMain;
            Application.LogMessageReceivedThreaded -= onAny;
        }
        Assert.Equal(["从主线程 مرحبا", "posted back"], mainThread.Select(e => e.Message));
        Assert.All(mainThread, e => Assert.Equal(Engine.MainThreadId, e.Thread));
        Assert.Equal(["从主线程 مرحبا", "from a worker", "posted back"], threaded);
    }

    [Fact]
    public void Errors_carry_their_stack_and_the_file_log_is_utf8()
    {
        var path = Path.Combine(DataDir, "log.txt");
        string? stack = null;
        LogCallback capture = (_, s, t) => { if (t == LogType.Error) stack = s; };
        Application.LogMessageReceived += capture;
        Debug.OpenLogFile(path);
        try
        {
            Debug.LogError("错误 خطأ");
        }
        finally
        {
            Debug.CloseLogFile();
            Application.LogMessageReceived -= capture;
        }
        // The stack must lead back to the code that logged, so the name of this test method has to
        // appear in it.
        Assert.Contains(nameof(Errors_carry_their_stack_and_the_file_log_is_utf8), stack);
        Assert.Contains("ERROR 错误 خطأ", File.ReadAllText(path, System.Text.Encoding.UTF8));
    }

    [Fact]
    public void Debug_lines_are_written_only_while_switched_on()
    {
        var path = Path.Combine(DataDir, "debug.txt");
        var seen = new List<(string Message, LogType Type)>();
        LogCallback capture = (m, _, t) => seen.Add((m, t));
        Application.LogMessageReceived += capture;
        Debug.OpenLogFile(path);
        try
        {
            // Debug lines are off at the start. The finally block switches them off again, so the
            // setting does not leak into later tests.
            Assert.False(Debug.DebugEnabled);
            Debug.LogDebug("hidden detail");
            Debug.DebugEnabled = true;
            Debug.LogDebug("shown detail 细节");
        }
        finally
        {
            Debug.DebugEnabled = false;
            Debug.CloseLogFile();
            Application.LogMessageReceived -= capture;
        }
        // The switch holds for the event as well as the file: the hidden line reaches neither.
        Assert.Equal([("shown detail 细节", LogType.Debug)], seen);
        var text = File.ReadAllText(path, System.Text.Encoding.UTF8);
        Assert.Contains("DEBUG shown detail 细节", text);
        Assert.DoesNotContain("hidden detail", text);
    }

    [Fact]
    public void The_log_file_starts_afresh_at_its_size_and_keeps_one_previous_file()
    {
        // Each message takes 33 bytes in UTF-8 (30 single-byte characters and one of three), so
        // 200 of them need at least 6600 bytes. That overfills a 2000-byte file several times, and
        // older files must be dropped.
        const long maxBytes = 2000;
        var path = Path.Combine(DataDir, "logs", "run.log");
        Debug.OpenLogFile(path, maxBytes);
        try
        {
            for (int i = 0; i < 200; i++)
                Debug.Log($"line {i:D3} 行 " + new string('x', 20));
        }
        finally
        {
            Debug.CloseLogFile();
        }
        Assert.InRange(new FileInfo(path).Length, 1, maxBytes);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, maxBytes);
        Assert.Equal(["run.log", "run.log.1"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The ".1" file holds the older lines, so it is read first to get them in the order they
        // were written.
        var kept = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path)).ToArray();
        Assert.EndsWith("line 199 行 " + new string('x', 20), kept[^1]);
        var numbers = kept.Select(l => int.Parse(System.Text.RegularExpressions.Regex.Match(l, @"line (\d+)").Groups[1].Value)).ToArray();
        // The kept numbers must run on without a gap, so no line is lost where one file gives way
        // to the next. If the first were 120, there would have to be 80 lines, 120 to 199. A line
        // without a number would make the parse above throw.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);

        // Reopening appends to the file it finds and still keeps within the size.
        Debug.OpenLogFile(path, maxBytes);
        try
        {
            Debug.Log("after reopening");
        }
        finally
        {
            Debug.CloseLogFile();
        }
        Assert.InRange(new FileInfo(path).Length, 1, maxBytes);
    }
}
