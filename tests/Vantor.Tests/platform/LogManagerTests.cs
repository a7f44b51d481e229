/*
 * Tests the log manager from capture to upload. Debug calls fill logList, which goes to the
 * current file at the fifth line or at once on an error; an upload then sends whole files to a
 * LogServiceStub and reports progress through the log and the tip label. Uploads finish over
 * several frames, so tests start one and then pump frames with RunUntil until the expected log
 * line appears. File tests share the folder LogsDir, where the manager's own current file also
 * lies.
 */
using System.Globalization;
using System.Text;
using Vantor.Tests.loading;
using Vexal;
using Vexal.UI;

namespace Vantor.Tests.platform;

/// <summary>The log manager on the loading scene (for its tips), writing into the test's data folder and uploading to a stub service.</summary>
public sealed class LogManagerTests : LoadingTest
{
    private readonly ZelmorLogManager _logs;

    public LogManagerTests()
    {
        // The scene is loaded before Instance is read, and Tip later looks up its label in that
        // same scene.
        LoadScene(withMain: false);
        _logs = ZelmorLogManager.Instance!;
    }

    private string LogsDir => Path.Combine(Root, "data", "Logs");

    private string Tip => Child(Loading.SystemTipsUI, "root/Label_Tips").GetComponent<UILabel>()!.Text;

    private static string[] Lines(string path)
    {
        // The manager may still hold this file open for writing, so the reader must share write
        // access; a reader that shares only reading could be refused.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>The messages of the captured lines, each after its local date and time and one space; further lines of a stack trace are left out.</summary>
    private static List<string> Messages(string path)
    {
        // The number of spaces in a timestamp depends on the culture, so it is measured. With
        // date, time and "PM" there are two, making spaces 3; Split then returns at most four
        // pieces and the message keeps its own spaces in parts[3].
        int spaces = DateTime.Now.ToString(CultureInfo.CurrentCulture).Count(c => c == ' ') + 1;
        var messages = new List<string>();
        foreach (var line in Lines(path))
        {
            var parts = line.Split(' ', spaces + 1);
            // A line with too few pieces, or whose start does not parse as a date, is taken as the
            // continuation of a stack trace and skipped.
            if (parts.Length > spaces && DateTime.TryParse(string.Join(' ', parts[..spaces]), CultureInfo.CurrentCulture, out _))
                messages.Add(parts[spaces]);
        }
        return messages;
    }

    /// <summary>
    /// Both settings are needed before any upload call: without the address or with the switch off,
    /// UploadLog sends nothing.
    /// </summary>
    private void UploadWith(LogServiceStub service)
    {
        _logs.LOG_URL = service.BaseUrl;
        _logs.IsOpenUploadLog = true;
    }

    [Fact]
    public void A_new_file_is_opened_at_start_and_named_by_the_local_time()
    {
        Assert.Matches(@"/Logs/\d{4}-\d\d-\d\d \d\d-\d\d-\d\d\.log$", _logs.logFilePath);
        Assert.StartsWith(LogsDir + "/", _logs.logFilePath);
        Assert.True(File.Exists(_logs.logFilePath));
    }

    [Fact]
    public void Four_messages_wait_and_the_fifth_writes_all_five_in_order()
    {
        for (int i = 1; i <= 4; i++)
            Debug.Log("line " + i);
        // The file is already open but still empty, which shows that the four lines wait in
        // memory.
        Assert.Empty(Lines(_logs.logFilePath));
        // A warning counts toward the five like a plain message, and the write empties logList.
        Debug.LogWarning("line 5");
        Assert.Equal(["line 1", "line 2", "line 3", "line 4", "line 5"], Messages(_logs.logFilePath));
        Assert.Empty(_logs.logList);
    }

    [Fact]
    public void An_error_writes_the_waiting_lines_and_its_stack_trace_at_once()
    {
        Debug.Log("before");
        // Only two messages are waiting, so it is the error type and not the count that triggers
        // the write. The stack trace becomes a line of its own, prefixed with "FindError ".
        Debug.Write(LogType.Error, "it broke", "Game.Round.Settle");
        Assert.Equal(["before", "it broke", "FindError Game.Round.Settle"], Messages(_logs.logFilePath));
    }

    [Fact]
    public void Messages_of_worker_threads_are_not_captured()
    {
        var worker = new Thread(() => Debug.LogError("from a worker"));
        worker.Start();
        // Joining first ensures the worker's error has been logged before the checks; otherwise an
        // empty list could just mean that it had not run yet.
        worker.Join();
        Assert.Empty(Lines(_logs.logFilePath));
        Assert.Empty(_logs.logList);
    }

    [Fact]
    public void With_writing_off_in_the_template_no_file_is_made_and_nothing_is_captured()
    {
        Scenode.Destroy(_logs.Scenode);
        // A frame runs between destroying the old manager and deleting its folder, so that the
        // teardown is done before the files go.
        RunFrames(1);
        Directory.Delete(LogsDir, recursive: true);
        // The switch is set in the template because the manager opens its file at start, which
        // would be too early for a later assignment.
        var host = Scenode.Instantiate(TemplateReader.Read("""{ "name": "Logs", "components": [ { "type": "Vantor.ZelmorLogManager", "IsOpenWriteLog": false } ] }""", "logs", (_, _) => null));
        var quiet = host.GetComponent<ZelmorLogManager>()!;
        // Errors are normally written at once and twelve exceed the threshold of five, so any
        // capture would leave a trace.
        for (int i = 0; i < 12; i++)
            Debug.LogError("not kept " + i);
        Assert.Matches(@"\d\d-\d\d-\d\d\.log$", quiet.logFilePath);
        // GetFiles throws on a missing folder, so this also shows that the deleted folder was
        // created again although no file was.
        Assert.Empty(Directory.GetFiles(LogsDir));
        Assert.Empty(quiet.logList);
    }

    [Fact]
    public void The_current_log_goes_up_as_one_multipart_file_and_a_new_file_follows()
    {
        using var service = new LogServiceStub("true");
        UploadWith(service);
        Debug.Log("kept for support");
        var uploaded = _logs.logFilePath;
        _logs.UploadCurLog();
        // Read before any frame is run: the starting tip with 0 of 1 is set by the call itself.
        Assert.Equal("上传当前日志中 0/1", Tip);
        RunUntil(() => Logged("日志上传成功! 1 / 1"), "the upload is accepted");

        var upload = Assert.Single(service.Uploads);
        Assert.Equal("/WS/LogInterface.ashx", upload.Path);
        Assert.StartsWith("multipart/form-data; boundary=", upload.ContentType);
        Assert.Equal("Content-Disposition: form-data; name=\"logtext\"; filename=\"logtext.dat\"\r\nContent-Type: application/octet-stream", upload.PartHeaders);
        // The single waiting line was below the threshold of five, so finding it here proves that
        // the upload writes out pending lines first. EndsWith skips the timestamp in front.
        Assert.Contains(Encoding.UTF8.GetString(upload.Content!).Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.EndsWith(" kept for support", StringComparison.Ordinal));
        Assert.Contains("上传当前日志", Log);
        Assert.Contains("日志上传返回 true", Log);
        Assert.Equal("上传日志成功 1/1", Tip);
        Assert.NotNull(_logs.writer);
        // The last seven characters are "-SS.log", so the names are compared down to the minute;
        // the new file may carry a later second.
        Assert.Equal(uploaded[..^7], _logs.logFilePath[..^7]);
    }

    /// <summary>
    /// The comparison is exact: other letter case, a trailing space or an empty answer leaves
    /// mCurCal at 0 and the starting tip in place.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", false)]
    [InlineData("true ", false)]
    [InlineData("false", false)]
    [InlineData("", false)]
    public void Only_the_answer_true_exactly_counts_as_accepted(string answer, bool accepted)
    {
        using var service = new LogServiceStub(answer);
        UploadWith(service);
        _logs.UploadCurLog();
        RunUntil(() => Logged("日志上传返回 " + answer), "the answer arrives");
        // The answer is logged before its outcome is checked, so two more frames give a wrongly
        // accepted answer the chance to show itself.
        RunFrames(2);
        Assert.Equal(accepted ? 1 : 0, _logs.mCurCal);
        Assert.Equal(accepted ? "上传日志成功 1/1" : "上传当前日志中 0/1", Tip);
        Assert.Equal(accepted, Log.Any(l => l.StartsWith("日志上传成功!", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_day_matching_two_of_five_files_uploads_both_and_tips_after_the_second()
    {
        using var service = new LogServiceStub("true");
        UploadWith(service);
        // Two of these names contain the requested day; the manager's own current file also lies
        // in the folder but is named by the present time.
        foreach (var name in new[] { "2020-01-01 08-00-00", "2020-01-02 09-00-00", "2020-01-02 21-30-00", "2020-01-03 10-00-00", "2020-01-04 11-00-00" })
            File.WriteAllText(Path.Combine(LogsDir, name + ".log"), "from " + name + "\n");
        _logs.UploadDayLog("2020-01-02");
        Assert.Equal(2, _logs.mUploadCount);
        // Waits for the stub's count as well as the log line, so the queue is complete when its
        // contents are compared.
        RunUntil(() => service.Uploads.Count == 2 && Logged("日志上传成功! 2 / 2"), "both uploads are accepted");

        Assert.Contains("上传某天的日志 2020-01-02", Log);
        Assert.Contains("日志上传成功! 1 / 2", Log);
        Assert.Equal("上传日志成功 2/2", Tip);
        // Sorted because the two requests may arrive in either order.
        Assert.Equal(["from 2020-01-02 09-00-00\n", "from 2020-01-02 21-30-00\n"], service.Uploads.Select(u => Encoding.UTF8.GetString(u.Content!)).Order());
    }

    [Fact]
    public void Uploading_all_sends_every_file_of_the_folder_including_the_closed_current_one()
    {
        using var service = new LogServiceStub("true");
        UploadWith(service);
        File.WriteAllText(Path.Combine(LogsDir, "2020-01-01 08-00-00.log"), "old\n");
        Debug.Log("current");
        _logs.UploadAllLog();
        // One is the old file written above, the other is the manager's current file, whose
        // waiting line must be flushed to be found in the upload below.
        Assert.Equal(2, _logs.mUploadCount);
        RunUntil(() => Logged("日志上传成功! 2 / 2"), "both uploads are accepted");
        Assert.Contains("上传所有日志", Log);
        Assert.Contains(service.Uploads, u => Encoding.UTF8.GetString(u.Content!).Contains(" current\n", StringComparison.Ordinal));
    }

    [Fact]
    public void A_service_that_cannot_be_reached_is_logged_without_a_tip()
    {
        // A free port has no listener, so the connection itself fails and no answer arrives; the
        // tip therefore stays at 0/1.
        _logs.LOG_URL = "http://127.0.0.1:" + LoopbackPorts.Free();
        _logs.IsOpenUploadLog = true;
        _logs.UploadCurLog();
        RunUntil(() => Log.Any(l => l.StartsWith("UpLoadLog error =>", StringComparison.Ordinal)), "the failure is logged");
        Assert.Contains(LogOf(LogType.Error), l => l.StartsWith("UpLoadLog error =>", StringComparison.Ordinal));
        Assert.Equal("上传当前日志中 0/1", Tip);
    }

    public enum Blocked { UploadsOff, NoAddress, MissingFile, EmptyPath }

    [Theory]
    [InlineData(Blocked.UploadsOff)]
    [InlineData(Blocked.NoAddress)]
    [InlineData(Blocked.MissingFile)]
    [InlineData(Blocked.EmptyPath)]
    public void An_upload_without_permission_address_or_file_sends_nothing_and_says_nothing(Blocked blocked)
    {
        using var service = new LogServiceStub("true");
        UploadWith(service);
        _logs.IsOpenUploadLog = blocked != Blocked.UploadsOff;
        if (blocked == Blocked.NoAddress)
            _logs.LOG_URL = "";
        // Calls UploadLog directly, so the tip and log line of UploadCurLog cannot blur the check
        // for silence. Each case breaks one condition and keeps the others valid.
        _logs.UploadLog(blocked switch { Blocked.MissingFile => Path.Combine(LogsDir, "gone.log"), Blocked.EmptyPath => "", _ => _logs.logFilePath });
        RunFrames(30);
        // An absence cannot be waited for, so real time passes between two runs of frames to let a
        // stray request arrive and be reported.
        Thread.Sleep(200);
        RunFrames(5);
        Assert.Empty(service.Uploads);
        Assert.DoesNotContain(Log, l => l.Contains("UpLoadLog", StringComparison.Ordinal) || l.Contains("日志", StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_disk_is_reported_once_the_lines_are_kept_bounded_and_written_when_space_returns()
    {
        using var disk = FullDisk.For(_logs);
        for (int i = 0; i < 5; i++)
            Debug.Log("while full " + i);
        // The fifth line triggers a write that fails, and all five lines stay in the list instead
        // of being lost.
        Assert.Equal(5, _logs.logList.Count);
        // Adding a full MaxHeldLines on top of the five forces the oldest lines out; the count
        // below must stop exactly at the limit.
        for (int i = 0; i < ZelmorLogManager.MaxHeldLines; i++)
            Debug.Log("more " + i);
        RunFrames(3);
        Assert.Equal(ZelmorLogManager.MaxHeldLines, _logs.logList.Count);
        var reports = LogOf(LogType.Error).Where(l => l.StartsWith("LogManager WriteFile Exception ", StringComparison.Ordinal)).ToList();
        // Further lines arrive while the disk is still full, yet the failure may be reported only
        // once.
        Assert.Single(reports);
        Assert.Contains("space", reports[0], StringComparison.OrdinalIgnoreCase);

        disk.Free();
        Debug.Log("space again");
        var lines = Messages(_logs.logFilePath);
        Assert.Empty(_logs.logList);
        Assert.Matches(@"^\d+ log lines were dropped while the log file could not be written\.$", lines[0]);
        // MaxHeldLines messages survive, "space again" as the newest among them, and the notice
        // about dropped lines is written ahead of them, which gives the extra one.
        Assert.Equal(ZelmorLogManager.MaxHeldLines + 1, lines.Count);
        Assert.DoesNotContain("while full 0", lines);
        Assert.Contains("more " + (ZelmorLogManager.MaxHeldLines - 1), lines);
        Assert.Contains(lines, l => l.StartsWith("LogManager WriteFile Exception ", StringComparison.Ordinal));
        Assert.Equal("space again", lines[^1]);
        // No duplicates: the failed attempts must not leave lines that the successful write then
        // repeats.
        Assert.Equal(lines.Count, lines.Distinct().Count());
    }

    [Fact]
    public void Scripts_reach_the_manager_through_the_helper()
    {
        Assert.Same(_logs, LuaHelper.GetZelmorLogManager());
    }
}
