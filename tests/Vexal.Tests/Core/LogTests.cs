namespace Vexal.Tests.Core;

public sealed class LogTests : EngineTest
{
    [Fact]
    public void The_main_thread_log_event_gets_only_main_thread_entries_and_texts_stay_intact()
    {
        var mainThread = new List<(string Message, int Thread)>();
        var threaded = new List<string>();
        LogCallback onMain = (m, _, _) => mainThread.Add((m, Environment.CurrentManagedThreadId));
        LogCallback onAny = (m, _, _) => { lock (threaded) threaded.Add(m); };
        Application.LogMessageReceived += onMain;
        Application.LogMessageReceivedThreaded += onAny;
        try
        {
            Debug.Log("从主线程 مرحبا");
            var worker = new Thread(() => Debug.LogWarning("from a worker"));
            worker.Start();
            worker.Join();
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
        Assert.Contains(nameof(Errors_carry_their_stack_and_the_file_log_is_utf8), stack);
        Assert.Contains("ERROR 错误 خطأ", File.ReadAllText(path, System.Text.Encoding.UTF8));
    }
}
