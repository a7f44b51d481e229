using System.Collections;
using Vexal;

namespace Vantor;

public sealed partial class ZelmorGameManager
{
    private const int MaxDownloadsInFlight = 5;

    /// <summary>The counters of one sync: each sync has its own, so that two packages syncing at once do not mix their downloads.</summary>
    private sealed class SyncCounters
    {
        public int InFlight;
        public int Completed;
        public bool Failed;
        public string Error = "";
        public string ErrorUrl = "";
    }

    /// <summary>
    /// Brings a package to the server's version: fetches the server manifest and every file that is
    /// missing or changed, five at a time, then saves the manifest and the version. Nothing is saved
    /// when a file fails.
    /// </summary>
    public IEnumerator OnUpdateRes(int resID)
    {
        int local = GetLoaclResVersionCode(resID);
        int server = GetServerResVersionCode(resID);
        Debug.Log("OnUpdateRes resID " + resID + " localResCode " + local + " serverResCode " + server);
        if (local == server)
        {
            SaveLocalResVersion(resID, server);
            OnUpdateCompleted(resID);
            yield break;
        }

        var listUrl = GetResWebUrl(resID) + ResourceManifest.FileName + "?v=" + server;
        Debug.Log("热更的资源地址listUrl " + listUrl);
        string serverFiles;
        using (var request = new WebRequest(listUrl) { DownloadHandler = new DownloadHandlerBuffer() })
        {
            var operation = request.Send();
            yield return operation;
            if (operation.Result != WebRequestResult.Success)
            {
                Debug.LogError("下载资源失败 " + operation.Error + " url " + listUrl);
                OnUpdateFailed(resID);
                yield break;
            }
            serverFiles = operation.Text;
        }

        List<DownloadTask> tasks;
        try
        {
            tasks = FilesToFetch(resID, serverFiles, server);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError("下载资源失败 " + listUrl + ": " + e.Message);
            OnUpdateFailed(resID);
            yield break;
        }

        if (tasks.Count > 0)
        {
            OnUpdateStart(resID, tasks.Count, 0);
            var counters = new SyncCounters();
            while (counters.Completed < tasks.Count)
            {
                StartDownloads(resID, tasks, counters);
                yield return null;
                if (counters.Failed)
                {
                    Debug.LogError("下载资源失败 " + counters.Error + " filename " + counters.ErrorUrl);
                    OnUpdateFailed(resID);
                    yield break;
                }
            }
        }
        yield return WaitForEndOfFrame.Instance;

        Debug.Log("update completed");
        SaveLocalFiles(resID, serverFiles);
        SaveLocalResVersion(resID, server);
        OnUpdateCompleted(resID);
    }

    /// <summary>Compares the server manifest with the local one and the files on disk; a changed file is deleted before it is fetched again.</summary>
    /// <exception cref="InvalidDataException">A server line has no digest or a path that would leave the package root.</exception>
    /// <exception cref="IOException">A local file cannot be read or deleted.</exception>
    private List<DownloadTask> FilesToFetch(int resID, string serverFiles, int server)
    {
        var root = GetResLocalUrl(resID);
        Directory.CreateDirectory(root);
        var serverLines = ResourceManifest.Lines(serverFiles);
        var localText = GetLocalFiles(resID);
        var localDigests = ResourceManifest.LocalDigests(localText);
        Debug.Log("远程版本号文件个数=>" + serverLines.Length);
        Debug.Log("本地版本号文件个数=>" + ResourceManifest.Lines(localText).Length);

        var entries = serverLines.Where(line => !ResourceManifest.IsEmpty(line)).Select(ResourceManifest.Parse).ToList();
        var tasks = new List<DownloadTask>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            if (!seen.Add(entry.Path))
                continue;
            var localPath = (root + entry.Path).Trim();
            PackageFolder.Create(root, Path.GetDirectoryName(localPath)!);
            var url = GetResWebUrl(resID) + entry.Path + "?v=" + server;
            if (!NeedsFetch(entry, localPath, localDigests))
                continue;
            Debug.Log("需要热更的文件: " + url);
            tasks.Add(new DownloadTask { Url = url, Destination = localPath, Md5 = entry.Md5, FileSize = entry.Size });
        }
        return tasks;
    }

    /// <summary>
    /// A missing file is fetched. A file the local manifest lists is fetched when the digests differ; one
    /// it does not list, when its own MD5 differs from the server's digest (a stale file must not survive).
    /// </summary>
    private static bool NeedsFetch(ManifestEntry entry, string localPath, Dictionary<string, string> localDigests)
    {
        if (!File.Exists(localPath))
            return true;
        bool canUpdate;
        if (localDigests.TryGetValue(entry.Path, out var localMd5))
        {
            canUpdate = entry.Md5 != localMd5;
            Debug.Log("对比MD5 " + entry.Path + " remoteMd5 " + entry.Md5 + " localMd5 " + localMd5 + " canUpdate " + (canUpdate ? "True" : "False"));
        }
        else
        {
            canUpdate = !string.Equals(Util.md5file(localPath), entry.Md5, StringComparison.OrdinalIgnoreCase);
        }
        if (canUpdate)
            File.Delete(localPath);
        return canUpdate;
    }

    private void StartDownloads(int resID, List<DownloadTask> tasks, SyncCounters counters)
    {
        foreach (var task in tasks)
        {
            if (counters.InFlight >= MaxDownloadsInFlight)
                break;
            if (task.IsStarted || task.IsCompleted)
                continue;
            task.IsStarted = true;
            counters.InFlight++;
            StartTask(DownloadFileAsync(task, (success, error) =>
            {
                counters.InFlight--;
                counters.Completed++;
                if (success)
                {
                    OnUpdateIng(resID, task.FileSize);
                    return;
                }
                counters.Failed = true;
                counters.Error = error ?? "";
                counters.ErrorUrl = task.Url;
            }));
        }
    }

    /// <summary>Fetches one file into place after checking it against its manifest digest.</summary>
    private IEnumerator DownloadFileAsync(DownloadTask task, Action<bool, string?> callback)
    {
        Debug.LogError("开始下载资源: " + task.Url);
        using var request = new WebRequest(task.Url) { DownloadHandler = new VerifiedFileDownload(task.Destination, task.Md5) };
        var operation = request.Send();
        yield return operation;
        if (operation.Result != WebRequestResult.Success)
        {
            callback(false, operation.Error);
            yield break;
        }
        task.IsCompleted = true;
        callback(true, null);
    }
}
