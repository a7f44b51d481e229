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
        var run = new PackageRun();
        yield return TakeOver(resID, run);
        var shipped = ShippedContent.Url(ShippedZipFolder + Path.DirectorySeparatorChar + GetResNameByID(resID));
        var zip = _dataPath + GetResNameByID(resID);
        using var request = new WebRequest(shipped) { DownloadHandler = new ZipDownload(zip, shipped) };
        var operation = request.Send();
        run.Track(request);
        yield return operation;
        if (run.Over)
            yield break;
        if (operation.Result == WebRequestResult.DataProcessingError)
        {
            Debug.LogError("The shipped hall zip could not be copied to " + zip + ": " + operation.Error);
            OnDownloadZIPFailed(resID);
            yield break;
        }
        if (operation.Result != WebRequestResult.Success)
        {
            Debug.LogError("找不到资源ZIP,开始下载");
            yield return OnDownloadZIPRes(resID, null);
            yield break;
        }
        OnDownloadZIPComplete(resID);
        BeginMainExtract(zip, _dataPath, resID);
    }

    /// <summary>
    /// Downloads a package zip to a file (resuming an earlier download cut short when the server can);
    /// <paramref name="onComplete"/> runs once it is saved, before its unpacking starts. A zip, or what
    /// <paramref name="onComplete"/> writes, that cannot be saved fails the download.
    /// </summary>
    public IEnumerator OnDownloadZIPRes(int resID, Action? onComplete)
    {
        var run = new PackageRun();
        yield return TakeOver(resID, run);
        var url = (resID == HallResourceId ? AppConst.HallWebUrl : AppConst.WebUrl) + ShippedZipFolder + "/" + GetResNameByID(resID) + "?v=" + ServerVersionText(resID);
        Debug.Log(url);
        var zip = _dataPath + GetResNameByID(resID);
        WebRequestOperation operation;
        while (true)
        {
            var download = new ZipDownload(zip, url);
            var request = UpdateRequest.Get(url, download);
            download.Prepare(request);
            if (download.ResumeFrom > 0)
                Debug.Log("Resuming the download of " + url + " after " + download.ResumeFrom + " bytes.");
            OnDownloadZIPStart(resID, request);
            operation = request.Send();
            run.Track(request);
            yield return operation;
            request.Dispose();
            if (run.Over)
                yield break;
            if (operation.ResponseCode != 416 || download.ResumeFrom == 0)
                break;
            Debug.LogWarning("The server cannot resume " + url + " after " + download.ResumeFrom + " bytes (416); the zip is downloaded whole.");
            ZipDownload.Forget(zip);
        }
        if (operation.Result != WebRequestResult.Success)
        {
            Debug.LogError("下载资源文件出错! Error " + operation.Error + " url " + url);
            run.Fail();
            OnDownloadZIPFailed(resID);
            yield break;
        }
        if (onComplete is not null && ZipSaveFailure(zip, onComplete) is { } failure)
        {
            Debug.LogError("下载资源文件出错! Error " + failure.Message + " url " + url);
            run.Fail();
            OnDownloadZIPFailed(resID);
            yield break;
        }
        OnDownloadZIPComplete(resID);
        BeginMainExtract(zip, _dataPath, resID);
    }

    /// <summary>Runs what goes with a saved zip; when it cannot write, the zip is dropped (it would not be recorded) and the error returned.</summary>
    private static Exception? ZipSaveFailure(string zip, Action save)
    {
        try
        {
            save();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AtomicFile.DeleteQuietly(zip);
            return new IOException("the zip " + zip + " was saved, but what goes with it could not be written (" + e.GetType().Name + ": " + e.Message + ")", e);
        }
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
