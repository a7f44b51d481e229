using System.Collections;
using System.Globalization;
using Vexal;

namespace Vantor;

public sealed partial class ZelmorGameManager
{
    private const int HallResourceId = 0;
    private const string HallZipName = "res.zip";
    private const string ShippedZipFolder = "Zips";

    /// <summary>The arguments of the last unpacking started.</summary>
    public string InstallZIPPath = "";
    public string InstallDirPath = "";
    public int InstallResID;

    /// <summary>The hall counts as installed when the data folder, its "lua/" folder and its manifest exist; a game when its folder and manifest exist.</summary>
    public bool CheckResIsInstall(int resID) => resID == HallResourceId
        ? Directory.Exists(Util.DataPath) && Directory.Exists(Util.DataPath + "lua/") && File.Exists(GetLocalFilesPath(resID))
        : Directory.Exists(GetResLocalUrl(resID)) && File.Exists(GetLocalFilesPath(resID));

    public string GetResLocalUrl(int resID) => resID == HallResourceId ? _dataPath : _dataPath + GameFolder(resID) + "/";

    public string GetResWebUrl(int resID) => resID == HallResourceId ? AppConst.HallWebUrl : AppConst.WebUrl + GameFolder(resID) + "/";

    internal string GetLocalFilesPath(int resID) => GetResLocalUrl(resID) + ResourceManifest.FileName;

    internal static string GetResNameByID(int resID) => resID == HallResourceId ? HallZipName : GameFolder(resID) + ".zip";

    /// <summary>The local manifest's text; empty when there is none or it cannot be read.</summary>
    public string GetLocalFiles(int resID) => ReadPackageText(GetLocalFilesPath(resID));

    /// <summary>Replaces the local manifest with <paramref name="filesText"/>; empty text writes nothing.</summary>
    public void SaveLocalFiles(int resID, string filesText)
    {
        if (filesText.Length > 0)
            AtomicFile.WriteAllText(GetLocalFilesPath(resID), filesText);
    }

    /// <summary>First start: unpacks the hall zip shipped with the app, or downloads it when the app ships none.</summary>
    internal IEnumerator FirstStartGameExtractZip(int resID)
    {
        Directory.CreateDirectory(_dataPath);
        using var request = new WebRequest(ShippedContent.Url(ShippedZipFolder + Path.DirectorySeparatorChar + GetResNameByID(resID)));
        var operation = request.Send();
        yield return operation;
        if (operation.Result != WebRequestResult.Success)
        {
            Debug.LogError("找不到资源ZIP,开始下载");
            yield return OnDownloadZIPRes(resID, null);
            yield break;
        }
        var zip = _dataPath + GetResNameByID(resID);
        AtomicFile.WriteAllBytes(zip, operation.Data);
        OnDownloadZIPComplete(resID);
        BeginMainExtract(zip, _dataPath, resID);
    }

    /// <summary>Downloads a package zip; <paramref name="onComplete"/> runs once it is saved and its unpacking has started.</summary>
    public IEnumerator OnDownloadZIPRes(int resID, Action? onComplete)
    {
        var url = (resID == HallResourceId ? AppConst.HallWebUrl : AppConst.WebUrl) + ShippedZipFolder + "/" + GetResNameByID(resID) + "?v=" + ServerVersionText(resID);
        Debug.Log(url);
        var request = new WebRequest(url) { DownloadHandler = new DownloadHandlerBuffer() };
        OnDownloadZIPStart(resID, request);
        var operation = request.Send();
        yield return operation;
        if (operation.Result != WebRequestResult.Success)
        {
            Debug.LogError("下载资源文件出错! Error " + operation.Error + " url " + url);
            request.Dispose();
            OnDownloadZIPFailed(resID);
            yield break;
        }
        Directory.CreateDirectory(_dataPath);
        var zip = _dataPath + GetResNameByID(resID);
        AtomicFile.WriteAllBytes(zip, operation.Data);
        request.Dispose();
        OnDownloadZIPComplete(resID);
        BeginMainExtract(zip, _dataPath, resID);
        onComplete?.Invoke();
    }

    /// <summary>Unpacks a zip into <paramref name="dirPath"/> (ending in "/") on a thread of its own, deletes it and queues the id as unpacked.</summary>
    public void BeginMainExtract(string zipdataPath, string dirPath, int resID)
    {
        if (!File.Exists(zipdataPath))
        {
            Debug.LogError("解压的目标文件不存在");
            return;
        }
        InstallZIPPath = zipdataPath;
        InstallDirPath = dirPath;
        InstallResID = resID;
        var thread = new Thread(() => Unpack(zipdataPath, dirPath, resID)) { IsBackground = true, Name = "Unpack " + GetResNameByID(resID) };
        thread.Start();
    }

    /// <summary>Queues the unpacking of a zip into the data folder on the worker thread (<paramref name="dirPath"/> is not used).</summary>
    public void BeginExtract(string zipdataPath, string dirPath, int resID)
    {
        if (!File.Exists(zipdataPath))
        {
            Debug.LogError("解压的目标文件不存在");
            return;
        }
        if (ZelmorThreadManager is not { } worker)
        {
            Debug.LogError("BeginExtract: no ZelmorThreadManager is registered, so " + zipdataPath + " cannot be unpacked.");
            return;
        }
        worker.AddEvent(new ThreadEvent { Key = ZelmorThreadManager.ExtractJob, evParams = [zipdataPath, _dataPath, resID] }, OnThreadCompleted);
    }

    /// <summary>The worker's results: an unpacked zip's id goes to the main thread's queue.</summary>
    public void OnThreadCompleted(NotiData data)
    {
        if (data.evName == ZelmorThreadManager.ExtractJob && ResourceId(data.evParam) is { } id)
            QueueExtracted(id);
    }

    private void Unpack(string zip, string folder, int resID)
    {
        try
        {
            ZipUtil.UnpackPackage(zip, folder);
        }
        catch (Exception e)
        {
            Debug.LogError("解压出错!! ex:" + e);
        }
        QueueExtracted(resID);
    }

    /// <summary>A package's text file; empty when it is missing or cannot be read (logged).</summary>
    private static string ReadPackageText(string path)
    {
        if (!File.Exists(path))
            return "";
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log("获取游戏资源MD5异常 " + e.Message);
            return "";
        }
    }

    private string ServerVersionText(int resID) => GetServerResVersionCode(resID).ToString(CultureInfo.InvariantCulture);

    private static string GameFolder(int resID) => "Game_" + resID.ToString(CultureInfo.InvariantCulture);

    private static void OnDownloadZIPStart(int resID, WebRequest request) => Post(NotiConst.RES_DOWNLOAD_BEGIN, resID, request);

    private static void OnDownloadZIPFailed(int resID) => Post(NotiConst.RES_DOWNLOAD_FAIL, resID);

    private static void OnDownloadZIPComplete(int resID) => Post(NotiConst.RES_DOWNLOAD_COMPLETE, resID);

    private static void OnExtractCompleted(int resID) => Post(NotiConst.RES_DOWNLOAD_EXTRACT_COMPLETE, resID);

    private static void OnUpdateStart(int resID, int fileCount, int fileSize) => Post(NotiConst.RES_UPDATE_BEGIN, resID, fileCount, fileSize);

    private static void OnUpdateIng(int resID, int fileSize) => Post(NotiConst.RES_UPDATE_ING, resID, fileSize);

    private static void OnUpdateFailed(int resID) => Post(NotiConst.RES_UPDATE_FAIL, resID);

    private static void OnUpdateCompleted(int resID) => Post(NotiConst.RES_UPDATE_COMPLETE, resID);
}
