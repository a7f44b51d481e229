/*
 * Drives ZelmorThreadManager with extract and download jobs and checks what it reports, in which
 * order and on which thread. Each test builds jobs with Job, queues them through AddEvent with a
 * callback, and runs frames until the expected results are in. Record collects results in a shared
 * queue, as callbacks arrive on threads other than the main one. Extract jobs run in turn, while a
 * download must not block the jobs behind it.
 */
using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Vexal;

namespace Vantor.Tests.update;

public sealed class ThreadManagerTests : ShellTest
{
    /// <summary>
    /// Callbacks add to this while the test thread reads it, hence a concurrent queue; the thread
    /// id is kept so a test can tell where the callback ran.
    /// </summary>
    private readonly ConcurrentQueue<(string Name, object? Value, int Thread)> _results = new();
    private readonly ZelmorThreadManager _manager;

    public ThreadManagerTests()
    {
        var host = new Scenode("GameManager");
        _manager = host.AddComponent<ZelmorThreadManager>();
    }

    private void Record(NotiData data) => _results.Enqueue((data.evName, data.evParam, Environment.CurrentManagedThreadId));

    /// <summary>
    /// The order of the parameters matters: zip, target folder and tag for an extract job, address
    /// and destination for a download.
    /// </summary>
    private static ThreadEvent Job(string key, params object?[] parameters)
    {
        var ev = new ThreadEvent { Key = key };
        ev.evParams.AddRange(parameters);
        return ev;
    }

    [Fact]
    public void Extract_jobs_run_one_after_another_in_queue_order_and_report_their_own_tags_to_the_latest_callback()
    {
        var first = ZipFixture.Write(Path.Combine(Root, "one.zip"), "a/1.txt");
        var second = ZipFixture.Write(Path.Combine(Root, "two.zip"), "b/2.txt");
        var target = Path.Combine(Root, "data") + "/";
        var seenByFirstResult = new List<bool>();
        var view = new RecordingView();
        Controller.Instance.RegisterViewCommand(view, [ZelmorThreadManager.ExtractJob]);
        try
        {
            // Each AddEvent replaces the callback for jobs already queued, so the first job must
            // report to the third call's callback, and the earlier two throw if they are used.
            _manager.AddEvent(Job(ZelmorThreadManager.ExtractJob, first, target, 3), _ => throw new InvalidOperationException("replaced callback was called"));
            // An unknown key must be passed over without a result and without stopping the queue.
            _manager.AddEvent(Job("NoSuchJob", "x"), _ => throw new InvalidOperationException("replaced callback was called"));
            _manager.AddEvent(Job(ZelmorThreadManager.ExtractJob, second, target, 5), data =>
            {
                // Looks at the disk only at the first result, before Record makes the queue
                // non-empty, to catch the moment between the two jobs.
                if (_results.IsEmpty)
                    seenByFirstResult.AddRange([File.Exists(first), File.Exists(second), File.Exists(target + "b/2.txt")]);
                Record(data);
            });

            RunUntil(() => _results.Count == 2);

            Assert.Equal([(ZelmorThreadManager.ExtractJob, (object?)3), (ZelmorThreadManager.ExtractJob, 5)], _results.Select(r => (r.Name, r.Value)));
            // When the first result came, its zip was gone and the second job had not begun.
            Assert.Equal([false, true, false], seenByFirstResult);
            Assert.Equal(["a/1.txt", "b/2.txt"], ZipFixture.Files(target));
            Assert.False(File.Exists(second));
            // Results are delivered on a worker thread, so a callback must not assume it is on the
            // main one.
            Assert.All(_results, r => Assert.NotEqual(Engine.MainThreadId, r.Thread));
            Assert.Equal([3, 5], view.Bodies);
            // The logged figure is the parameter count, not the tag: both extract jobs have three
            // parameters, while their tags are 3 and 5. The unknown job has one and does not add
            // to the count.
            Assert.Equal(2, LogOf(LogType.Warning).Count(l => l == "Thread evParams: >>3"));
        }
        finally
        {
            // The controller is a shared instance, so a view left registered would go on receiving
            // messages in later tests.
            Controller.Instance.RemoveViewCommand(view, [ZelmorThreadManager.ExtractJob]);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_download_reports_its_speed_then_the_saved_file(bool chunked)
    {
        var body = new byte[300_000];
        // A fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(3).NextBytes(body);
        using var server = LoopbackServer.Serving(body, chunked);
        var destination = Path.Combine(Root, "data", "Game_1.zip");

        _manager.AddEvent(Job(ZelmorThreadManager.DownloadJob, server.BaseUrl + "/Zips/Game_1.zip", destination), Record);
        // Progress results come first, so the wait ends at the first result of another kind,
        // whether success or failure.
        RunUntil(() => _results.Any(r => r.Name != FileDownload.ProgressResult));

        var results = _results.ToArray();
        Assert.Equal((FileDownload.DoneResult, (object?)destination), (results[^1].Name, results[^1].Value));
        Assert.NotEmpty(results[..^1]);
        // Speeds have two decimals, as in "12.34 kb/s", and at least one must come before the
        // final result.
        Assert.All(results[..^1], r => Assert.Matches(new Regex(@"^\d+\.\d\d kb/s$"), (string)r.Value!));
        Assert.Equal(body, File.ReadAllBytes(destination));
        // The saved file is alone in its folder, so no partial or temporary file stays beside it.
        Assert.Equal(["Game_1.zip"], Directory.GetFiles(Path.GetDirectoryName(destination)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Failed_downloads_report_a_failure_and_leave_no_file()
    {
        using var missing = LoopbackServer.Answering(404, "no such file");
        // The two ways to fail differ: one server answers with 404, the other address refuses the
        // connection.
        var urls = new[] { missing.BaseUrl + "/Zips/Game_2.zip", LoopbackPorts.RefusingUrl() + "/Zips/Game_3.zip" };
        var destinations = new[] { Path.Combine(Root, "data", "Game_2.zip"), Path.Combine(Root, "data", "Game_3.zip") };

        _manager.AddEvent(Job(ZelmorThreadManager.DownloadJob, urls[0], destinations[0]), Record);
        _manager.AddEvent(Job(ZelmorThreadManager.DownloadJob, urls[1], destinations[1]), Record);
        RunUntil(() => _results.Count(r => r.Name == FileDownload.FailedResult) == 2);

        // Both sides are sorted because the two downloads may fail in either order.
        Assert.Equal(destinations.Order(), _results.Where(r => r.Name == FileDownload.FailedResult).Select(r => (string)r.Value!).Order());
        Assert.DoesNotContain(_results, r => r.Name == FileDownload.DoneResult);
        Assert.Empty(ZipFixture.Files(Path.Combine(Root, "data")));
        Assert.Contains(LogOf(LogType.Error), l => l.Contains(urls[0]) && l.Contains("404"));
    }

    [Fact]
    public void A_download_in_flight_does_not_hold_up_the_next_job()
    {
        using var silent = new SilentServer();
        var zip = ZipFixture.Write(Path.Combine(Root, "one.zip"), "a/1.txt");

        _manager.AddEvent(Job(ZelmorThreadManager.DownloadJob, silent.BaseUrl + "/slow.zip", Path.Combine(Root, "slow.zip")), Record);
        _manager.AddEvent(Job(ZelmorThreadManager.ExtractJob, zip, Root + "/data/", 8), Record);
        // Waiting for the accepted connection as well proves that the download had really started
        // when the extract job finished.
        RunUntil(() => silent.Accepted > 0 && _results.Any(r => r.Name == ZelmorThreadManager.ExtractJob));

        // The download connected and is still waiting for its answer.
        Assert.Equal([(ZelmorThreadManager.ExtractJob, (object?)8)], _results.Select(r => (r.Name, r.Value)));
    }

    [Fact]
    public void A_download_from_a_server_that_never_answers_fails_after_the_read_time_out()
    {
        // Cuts the read time-out to one second, so the test need not sit through a longer one.
        DeploymentSettings.Use(new DeploymentSettings { WavCode = WavCode, UpdateReadTimeoutSeconds = 1 });
        using var silent = new SilentServer();
        var destination = Path.Combine(Root, "data", "Game_4.zip");

        _manager.AddEvent(Job(ZelmorThreadManager.DownloadJob, silent.BaseUrl + "/Zips/Game_4.zip", destination), Record);
        RunUntil(() => _results.Any(r => r.Name == FileDownload.FailedResult));

        // Single also rules out progress results, since no byte ever arrived.
        Assert.Equal((FileDownload.FailedResult, (object?)destination), _results.Select(r => (r.Name, r.Value)).Single());
        Assert.Contains(LogOf(LogType.Error), l => l.StartsWith("UpdateDownload failed: ") && l.EndsWith("sent nothing for 1 s"));
        Assert.Empty(ZipFixture.Files(Path.Combine(Root, "data")));
    }

    /// <summary>
    /// Puts the results gathered so far ahead of the base class's text.
    /// </summary>
    protected override string WhatHappened => "Results so far: " + string.Join(", ", _results.Select(r => r.Name + "=" + r.Value)) + "\n" + base.WhatHappened;

    private sealed class RecordingView : IView
    {
        public List<object?> Bodies { get; } = [];

        public void OnMessage(IMessage message)
        {
            // List<T> does not support concurrent writers, so messages arriving on different
            // threads take turns here.
            lock (Bodies)
                Bodies.Add(message.Body);
        }
    }
}
