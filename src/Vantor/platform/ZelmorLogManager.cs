using System.Globalization;
using System.Text;
using Vexal;

namespace Vantor;

/// <summary>
/// Copies every message logged on the main thread into a log file in <see cref="LogDirPath"/>, a new
/// file at each start and after each upload (named by the local time it was opened). Lines are buffered
/// and written five at a time, or at once after an error message with its stack trace. The upload
/// operations send files to the log service at <see cref="LOG_URL"/>.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The log file is closed with the manager (CloseLogFile).")]
public sealed partial class ZelmorLogManager : Singleton<ZelmorLogManager>
{
    /// <summary>Lines held while the file cannot be written (a full disk); older ones are dropped beyond this.</summary>
    public const int MaxHeldLines = 2000;

    private const int LinesPerWrite = 5;

    public string LogDirPath = "";

    public string logFilePath = "";

    [NonSerializedState]
    public List<string> logList = [];

    [NonSerializedState]
    public FileStream? fs;

    [NonSerializedState]
    public StreamWriter? writer;

    /// <summary>Lines dropped since the last successful write, because the held lines reached <see cref="MaxHeldLines"/>.</summary>
    private int _droppedLines;

    /// <summary>Whether the current run of failed writes has been reported; cleared by the next successful write.</summary>
    private bool _writeFailureReported;

    /// <summary>A write failure's report, logged at the next frame so that it is not written from inside the log handler.</summary>
    private string? _pendingReport;

    protected override void Awake()
    {
        LogDirPath = Application.PersistentDataPath + "/Logs/";
        Directory.CreateDirectory(LogDirPath);
        logList.Clear();
        Initlize();
    }

    /// <summary>Starts a new log file and, while <see cref="IsOpenWriteLog"/> is on, captures the main thread's log messages (off: stops capturing).</summary>
    public void Initlize()
    {
        CloseLogFile();
        OpenLogFile();
        Application.LogMessageReceived -= HandleLog;
        if (IsOpenWriteLog)
            Application.LogMessageReceived += HandleLog;
    }

    protected override void Update()
    {
        if (_pendingReport is { } report)
        {
            _pendingReport = null;
            Debug.LogError(report);
        }
    }

    protected override void OnDestroy() => Application.LogMessageReceived -= HandleLog;

    private void OpenLogFile()
    {
        logFilePath = LogDirPath + DateTime.Now.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture) + ".log";
        if (!IsOpenWriteLog)
            return;
        try
        {
            fs = new FileStream(logFilePath, FileMode.Create, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
            writer = new StreamWriter(fs, new UTF8Encoding(false), leaveOpen: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fs = null;
            writer = null;
            Debug.LogError("LogManager WriteFile Exception " + e.Message);
        }
    }

    private void CloseLogFile()
    {
        WriteLogList();
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
            // Lines the full disk refused are still in the list; nothing else is lost.
        }
        fs?.Dispose();
        writer = null;
        fs = null;
    }

    private void HandleLog(string condition, string stackTrace, LogType type)
    {
        var now = DateTime.Now.ToString(CultureInfo.CurrentCulture);
        Hold(now + " " + condition);
        if (type == LogType.Error)
        {
            Hold(now + " FindError " + stackTrace);
            WriteLogList();
        }
        if (logList.Count >= LinesPerWrite)
            WriteLogList();
    }

    private void Hold(string line)
    {
        if (logList.Count >= MaxHeldLines)
        {
            logList.RemoveAt(0);
            _droppedLines++;
        }
        logList.Add(line);
    }

    /// <summary>
    /// Writes the held lines in order and flushes. A failed write leaves the file as it was before the
    /// attempt, keeps the lines for the next one and is reported once until a write succeeds again.
    /// </summary>
    private void WriteLogList()
    {
        if (!IsOpenWriteLog || logList.Count == 0 || fs == null || writer == null)
            return;
        long before = fs.Length;
        try
        {
            if (_droppedLines > 0)
                writer.WriteLine(DateTime.Now.ToString(CultureInfo.CurrentCulture) + " " + _droppedLines.ToString(CultureInfo.InvariantCulture) + " log lines were dropped while the log file could not be written.");
            foreach (var line in logList)
                writer.WriteLine(line);
            writer.Flush();
            logList.Clear();
            _droppedLines = 0;
            _writeFailureReported = false;
        }
        catch (IOException e)
        {
            RollBack(before);
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                _pendingReport = "LogManager WriteFile Exception " + e.Message;
            }
        }
    }

    /// <summary>Cuts off a partly written attempt and starts a writer without its unwritten buffer.</summary>
    private void RollBack(long length)
    {
        try
        {
            if (fs!.CanSeek)
            {
                fs.SetLength(length);
                fs.Position = length;
            }
        }
        catch (IOException)
        {
            // The partial lines stay in the file; they are written whole at the next attempt.
        }
        writer = new StreamWriter(fs!, new UTF8Encoding(false), leaveOpen: true);
    }
}
