using System.Collections;
using Vexal;

namespace Vantor;

/// <summary>
/// Asset bundles that scripts download by URL and keep open by URL, with bulk closing. Separate from
/// the resource manager: plain bundles from the web loader, no descrambling. Main thread only.
/// A failed download does not leave its URL waiting: tasks that waited on it end with the same error,
/// and the next request for the URL downloads again.
/// </summary>
public static class AssetBundleManager
{
    public static Dictionary<string, AssetBundle> dictAssetBundle = new();

    /// <summary>False while a download of the URL runs, true once its bundle is registered.</summary>
    public static Dictionary<string, bool> dicAssetBundleDownloaded = new();

    /// <summary>The URLs downloaded through <see cref="DownloadAssetBundle"/>, in completion order.</summary>
    public static List<string> listAssetBundleDownloaded = new();

    /// <summary>The download running for each URL, which the tasks that wait on the URL watch.</summary>
    private static readonly Dictionary<string, BundleDownload> s_running = new();

    /// <summary>One download of a URL: done once it registered its bundle or failed with <see cref="Error"/>.</summary>
    private sealed class BundleDownload
    {
        public bool IsDone;
        public string? Error;
    }

    /// <summary>
    /// The task (the caller runs it) that downloads the bundle at <paramref name="url"/> and registers it,
    /// or waits for the download of that URL already running. It ends with an error when the download
    /// fails. <paramref name="level"/> is the caller's priority for the download; the web loader runs
    /// every download at the same priority, so it is accepted and not used.
    /// </summary>
    public static IEnumerator DownloadAssetBundle(string url, int level)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (dicAssetBundleDownloaded.TryGetValue(url, out bool registered) && !registered && s_running.TryGetValue(url, out var running))
        {
            while (!running.IsDone)
                yield return WaitForEndOfFrame.Instance;
            if (running.Error is { } error)
                throw new IOException(error);
        }
        if (!dicAssetBundleDownloaded.ContainsKey(url))
            dicAssetBundleDownloaded[url] = false;
        if (dictAssetBundle.ContainsKey(url))
            yield break;
        yield return Download(url);
    }

    private static IEnumerator Download(string url)
    {
        var download = new BundleDownload();
        s_running[url] = download;
        var handler = new DownloadHandlerAssetBundle();
        var request = new WebRequest(url) { DownloadHandler = handler };
        try
        {
            var operation = request.Send();
            yield return operation;
            if (operation.Result != WebRequestResult.Success)
            {
                Debug.LogError("该资源已下载 " + url);
                download.Error = "WWW download:" + operation.Error;
                throw new IOException(download.Error);
            }
            Register(url, handler.AssetBundle!);
            listAssetBundleDownloaded.Add(url);
        }
        finally
        {
            // Also when the task is stopped before the download ends: its waiters must not wait for ever.
            download.Error ??= dictAssetBundle.ContainsKey(url) ? null : "WWW download: the download of " + url + " was stopped before it ended";
            download.IsDone = true;
            if (s_running.GetValueOrDefault(url) == download)
                s_running.Remove(url);
            if (download.Error is not null && dicAssetBundleDownloaded.TryGetValue(url, out bool done) && !done)
                dicAssetBundleDownloaded.Remove(url);
            request.Dispose();
        }
    }

    /// <summary>Registers a downloaded bundle; when one was registered under the URL meanwhile, that one stays and the new one is closed.</summary>
    private static void Register(string url, AssetBundle bundle)
    {
        if (!dictAssetBundle.TryAdd(url, bundle))
            bundle.Unload(true);
        dicAssetBundleDownloaded[url] = true;
    }

    /// <summary>The bundle registered under <paramref name="url"/>, or null.</summary>
    public static AssetBundle? GetAssetBundle(string url) =>
        url is not null && dictAssetBundle.TryGetValue(url, out var bundle) ? bundle : null;

    /// <summary>Registers a bundle opened elsewhere under <paramref name="url"/>, unless one is registered there; marks the URL done.</summary>
    public static void AddAssetBundle(string url, AssetBundle assetBundle)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (dictAssetBundle.ContainsKey(url))
            return;
        dictAssetBundle[url] = assetBundle;
        dicAssetBundleDownloaded[url] = true;
    }

    /// <summary>Closes the URL's bundle destroying its assets and forgets the URL (the download list keeps it).</summary>
    public static void DeleteAssetBundle(string url)
    {
        if (url is not null)
            Delete(url);
    }

    /// <summary>Closes, destroying their assets, the bundles of every URL of the download list, then empties the list.</summary>
    public static void DeleteAllAssetBundle()
    {
        foreach (var url in listAssetBundleDownloaded)
            Delete(url);
        listAssetBundleDownloaded = new List<string>();
    }

    /// <summary>Closes every registered bundle keeping the assets loaded from it, then forgets every URL (the download list stays).</summary>
    public static void UnloadAll()
    {
        try
        {
            foreach (var bundle in dictAssetBundle.Values)
            {
                if (bundle.IsAlive)
                    bundle.Unload(false);
            }
        }
        catch (Exception e)
        {
            Debug.LogError("AssetBundleManager.UnloadAll Exception ex=>" + e.Message);
            Resources.UnloadUnusedAssets();
        }
        dictAssetBundle = new Dictionary<string, AssetBundle>();
        dicAssetBundleDownloaded = new Dictionary<string, bool>();
    }

    private static void Delete(string url)
    {
        try
        {
            if (!dictAssetBundle.TryGetValue(url, out var bundle))
                return;
            bundle.Unload(true);
            dictAssetBundle.Remove(url);
            dicAssetBundleDownloaded.Remove(url);
        }
        catch (Exception e)
        {
            Debug.LogError("AssetBundleManager.DeleteAllAssetBundle url=>" + url + " Exception ex=>" + e.Message);
        }
    }
}
