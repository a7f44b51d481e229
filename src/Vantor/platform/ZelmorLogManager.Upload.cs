using System.Collections;
using System.Globalization;
using Vexal;

namespace Vantor;

public sealed partial class ZelmorLogManager
{
    public const string UploadRoute = "/WS/LogInterface.ashx";
    public const string UploadField = "logtext";

    /// <summary>Uploads of the current batch that the service accepted.</summary>
    public int mCurCal;

    /// <summary>Uploads in the current batch.</summary>
    public int mUploadCount;

    /// <summary>Base address of the log service, set by the scripts.</summary>
    public string LOG_URL = "";

    /// <summary>Uploads are allowed; set by the scripts.</summary>
    public bool IsOpenUploadLog;

    /// <summary>Log lines are captured and written; set by the scripts (then call <see cref="Initlize"/>).</summary>
    public bool IsOpenWriteLog = true;

    /// <summary>Uploads every file of the log folder and starts a new file.</summary>
    public void UploadAllLog()
    {
        Debug.Log("上传所有日志");
        CloseLogFile();
        if (Directory.Exists(LogDirPath))
        {
            var files = Directory.GetFiles(LogDirPath);
            mCurCal = 0;
            mUploadCount = files.Length;
            foreach (var file in files)
                UploadLog(file);
        }
        OpenLogFile();
    }

    /// <summary>Uploads the current log file and starts a new one.</summary>
    public void UploadCurLog()
    {
        mCurCal = 0;
        mUploadCount = 1;
        Debug.Log("上传当前日志");
        ShowTip("上传当前日志中 " + Batch("/"));
        var current = logFilePath;
        CloseLogFile();
        UploadLog(current);
        OpenLogFile();
    }

    /// <summary>Uploads each log file whose full path contains <paramref name="days"/> (e.g. "2026-12-25") and starts a new file.</summary>
    public void UploadDayLog(string days)
    {
        Debug.Log("上传某天的日志 " + days);
        CloseLogFile();
        if (Directory.Exists(LogDirPath))
        {
            var files = Directory.GetFiles(LogDirPath).Where(f => f.Contains(days, StringComparison.Ordinal)).ToList();
            mCurCal = 0;
            mUploadCount = files.Count;
            foreach (var file in files)
                UploadLog(file);
        }
        OpenLogFile();
    }

    /// <summary>Uploads one file, read whole now, when uploads are on and the file exists; otherwise does nothing.</summary>
    public void UploadLog(string filePath)
    {
        if (string.IsNullOrEmpty(filePath) || !IsOpenUploadLog || !File.Exists(filePath))
            return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("UpLoadLog error =>" + e.Message);
            return;
        }
        StartTask(Upload(bytes));
    }

    private IEnumerator Upload(byte[] bytes)
    {
        if (string.IsNullOrEmpty(LOG_URL))
            yield break;
        var form = new MultipartForm();
        form.AddBinaryData(UploadField, bytes);
        using var request = WebRequest.Post(LOG_URL + UploadRoute, form);
        var operation = request.Send();
        yield return operation;
        if (operation.Result is WebRequestResult.ConnectionError or WebRequestResult.DataProcessingError)
        {
            Debug.LogError("UpLoadLog error =>" + operation.Error);
            yield break;
        }
        var answer = operation.Text;
        Debug.Log("日志上传返回 " + LogText.Body(answer));
        if (answer != "true")
            yield break;
        mCurCal++;
        Debug.Log("日志上传成功! " + Batch(" / "));
        if (mCurCal == mUploadCount)
            ShowTip("上传日志成功 " + Batch("/"));
    }

    private string Batch(string separator) =>
        mCurCal.ToString(CultureInfo.InvariantCulture) + separator + mUploadCount.ToString(CultureInfo.InvariantCulture);

    private static void ShowTip(string text) => ZelmorLoadingManager.Instance?.ShowMsgTips(text, 2);
}
