using System.Collections;
using System.Security.Cryptography;
using Vexal;

namespace Vantor;

public sealed partial class ZelmorGameManager
{
    private const int MaxDownloadsInFlight = 5;

    /// <summary>The last update work started for each package.</summary>
    private readonly Dictionary<int, PackageRun> _runs = [];

    /// <summary>The counters of one sync: each sync has its own, so that two packages syncing at once do not mix their downloads.</summary>
    private sealed class SyncCounters
    {
        public int InFlight;
        public int Completed;
        public string Error = "";
        public string ErrorUrl = "";
    }

    /// <summary>
    /// Brings a package to the server's version: fetches the server manifest (checked against
    /// "files.txt.md5" when the server has one) and every file that is missing or whose bytes differ,
    /// five at a time, then saves the manifest and the version. Nothing is saved when a file fails; a
    /// newer update of the same package stops this one.
    /// </summary>
    public IEnumerator OnUpdateRes(int resID)
    {
        var run = new PackageRun();
        yield return TakeOver(resID, run);

        int local = GetLoaclResVersionCode(resID);
        int server = GetServerResVersionCode(resID);
        Debug.Log("OnUpdateRes resID " + resID + " localResCode " + local + " serverResCode " + server);
        if (local == server)
        {
            if (SaveFailure(resID, () => SaveLocalResVersion(resID, server)) is null)
                OnUpdateCompleted(resID);
            yield break;
        }

        string? serverFiles = null;
        yield return FetchManifest(resID, server, run, text => serverFiles = text);
        if (serverFiles is null)
            yield break;

        var comparing = run.Track(Task.Run(() => FilesToFetch(resID, serverFiles, server)));
        while (!comparing.IsCompleted)
            yield return null;
        if (run.Over)
            yield break;
        if (comparing.Exception?.InnerException is { } problem)
        {
            Debug.LogError("下载资源失败 " + GetResWebUrl(resID) + ResourceManifest.FileName + ": " + problem.Message);
            Fail(resID, run);
            yield break;
        }

        var tasks = comparing.Result;
        if (tasks.Count > 0)
        {
            OnUpdateStart(resID, tasks.Count, 0);
            var counters = new SyncCounters();
            while (counters.Completed < tasks.Count)
            {
                StartDownloads(resID, tasks, counters, run);
                yield return null;
                if (run.Superseded)
                    yield break;
                if (run.Failed)
                {
                    Debug.LogError("下载资源失败 " + counters.Error + " filename " + counters.ErrorUrl);
                    OnUpdateFailed(resID);
                    yield break;
                }
            }
        }
        yield return WaitForEndOfFrame.Instance;
        if (run.Over)
            yield break;

        Debug.Log("update completed");
        if (SaveFailure(resID, () =>
            {
                SaveLocalFiles(resID, serverFiles);
                SaveLocalResVersion(resID, server);
            }) is null)
            OnUpdateCompleted(resID);
    }

    /// <summary>
    /// Makes <paramref name="run"/> the package's current update work: the run before it is stopped and
    /// ignored, and this waits until its requests and background work have ended, so that none of them touches the package any more.
    /// </summary>
    private IEnumerator TakeOver(int resID, PackageRun run)
    {
        _runs.TryGetValue(resID, out var earlier);
        _runs[resID] = run;
        if (earlier is null)
            yield break;
        if (!earlier.Over && earlier.HasWorkInFlight)
            Debug.Log("resID " + resID + ": an earlier update of this package is still running; it is stopped.");
        earlier.Supersede();
        while (earlier.HasWorkInFlight)
            yield return null;
    }

    /// <summary>Fetches the server manifest and hands its text on; on failure it has been logged, the sync failed, and the receiver is not called.</summary>
    private IEnumerator FetchManifest(int resID, int server, PackageRun run, Action<string> received)
    {
        var listUrl = GetResWebUrl(resID) + ResourceManifest.FileName + "?v=" + server;
        Debug.Log("热更的资源地址listUrl " + listUrl);
        using var request = UpdateRequest.Get(listUrl, new DownloadHandlerBuffer());
        var operation = request.Send();
        run.Track(request);
        yield return operation;
        if (run.Over)
            yield break;
        if (operation.Result != WebRequestResult.Success)
        {
            Debug.LogError("下载资源失败 " + operation.Error + " url " + listUrl);
            Fail(resID, run);
            yield break;
        }
        if (ResourceManifest.Lines(operation.Text).All(ResourceManifest.IsEmpty))
        {
            Debug.LogError("下载资源失败 the manifest is empty (" + operation.Data.Length + " bytes); the server's package is incomplete url " + listUrl);
            Fail(resID, run);
            yield break;
        }
        var manifestMd5 = Convert.ToHexStringLower(MD5.HashData(operation.Data));

        var digestUrl = GetResWebUrl(resID) + ResourceManifest.DigestFileName + "?v=" + server;
        using var digestRequest = UpdateRequest.Get(digestUrl, new DownloadHandlerBuffer());
        var digest = digestRequest.Send();
        run.Track(digestRequest);
        yield return digest;
        if (run.Over)
            yield break;
        if (digest.Result == WebRequestResult.ProtocolError && digest.ResponseCode == 404)
        {
            Debug.Log("The server has no " + ResourceManifest.DigestFileName + " for " + listUrl + "; the manifest is used unchecked.");
        }
        else if (digest.Result != WebRequestResult.Success)
        {
            Debug.LogError("下载资源失败 " + digest.Error + " url " + digestUrl);
            Fail(resID, run);
            yield break;
        }
        else if (!string.Equals(digest.Text.Trim(), manifestMd5, StringComparison.OrdinalIgnoreCase))
        {
            Debug.LogError("下载资源失败 the manifest's MD5 is " + manifestMd5 + " but " + ResourceManifest.DigestFileName + " gives " + digest.Text.Trim()
                + ": the manifest arrived cut short or changed url " + listUrl);
            Fail(resID, run);
            yield break;
        }
        received(operation.Text);
    }

    private static void Fail(int resID, PackageRun run)
    {
        run.Fail();
        OnUpdateFailed(resID);
    }

    /// <summary>Runs a write of the package's files; a failure is logged with its cause, fails the sync and is returned.</summary>
    private Exception? SaveFailure(int resID, Action save)
    {
        try
        {
            save();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("下载资源失败 resID " + resID + ": the package's manifest or version file could not be written below " + GetResLocalUrl(resID)
                + " (" + e.GetType().Name + ": " + e.Message + "); free space or fix the folder's access, then retry.");
            OnUpdateFailed(resID);
            return e;
        }
    }

    /// <summary>
    /// Compares the server manifest with the local one and with the files on disk, after removing what
    /// earlier attempts cut short left beside them. Runs off the main thread: it reads every file the
    /// local manifest claims current.
    /// </summary>
    /// <exception cref="InvalidDataException">A server line has no digest or a path that would leave the package root.</exception>
    /// <exception cref="IOException">A local file cannot be read, or a folder cannot be made.</exception>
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
        AtomicFile.RemoveLeftovers([.. entries.Select(e => (root + e.Path).Trim()), GetLocalFilesPath(resID), GetLoaclResVersionPath(resID)]);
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
    /// A missing file is fetched, and so is one the local manifest lists with another digest. Any other
    /// file is fetched when its bytes do not have the server's digest: the local manifest tells what the
    /// last finished update installed, not what a failed or cut-short one left on disk since. The file on
    /// disk stays until its replacement has been verified.
    /// </summary>
    private static bool NeedsFetch(ManifestEntry entry, string localPath, Dictionary<string, string> localDigests)
    {
        if (!File.Exists(localPath))
            return true;
        if (localDigests.TryGetValue(entry.Path, out var localMd5))
        {
            bool canUpdate = entry.Md5 != localMd5;
            Debug.Log("对比MD5 " + entry.Path + " remoteMd5 " + entry.Md5 + " localMd5 " + localMd5 + " canUpdate " + (canUpdate ? "True" : "False"));
            if (canUpdate)
                return true;
        }
        return !string.Equals(Util.md5file(localPath), entry.Md5, StringComparison.OrdinalIgnoreCase);
    }

    private void StartDownloads(int resID, List<DownloadTask> tasks, SyncCounters counters, PackageRun run)
    {
        foreach (var task in tasks)
        {
            if (counters.InFlight >= MaxDownloadsInFlight)
                break;
            if (task.IsStarted || task.IsCompleted)
                continue;
            task.IsStarted = true;
            counters.InFlight++;
            StartTask(DownloadFileAsync(task, run, (success, error) =>
            {
                // A run that failed or was replaced counts and posts nothing more.
                if (run.Over)
                    return;
                counters.InFlight--;
                counters.Completed++;
                if (success)
                {
                    OnUpdateIng(resID, task.FileSize);
                    return;
                }
                counters.Error = error ?? "";
                counters.ErrorUrl = task.Url;
                run.Fail();
            }));
        }
    }

    /// <summary>Fetches one file into place after checking it against its manifest digest.</summary>
    private IEnumerator DownloadFileAsync(DownloadTask task, PackageRun run, Action<bool, string?> callback)
    {
        Debug.LogError("开始下载资源: " + task.Url);
        using var request = UpdateRequest.Get(task.Url, new VerifiedFileDownload(task.Destination, task.Md5));
        var operation = request.Send();
        run.Track(request);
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
