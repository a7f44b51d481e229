using System.Collections;
using Mp3Tools;
using Vexal;

namespace Vantor;

public sealed partial class ZelmorResourceManager
{
    /// <summary>
    /// The task that reads the scrambled bundle file at <paramref name="resPath"/>, descrambles it in
    /// memory and opens it, then calls <paramref name="onLoadAB"/> with the bundle (null when the file is
    /// missing, unreadable or no bundle). While it opens, the notification named <paramref name="resPath"/>
    /// is posted with the pending open request. The caller runs the task.
    /// </summary>
    public IEnumerator EncryptAB(string resPath, Action<AssetBundle?>? onLoadAB)
    {
        if (!File.Exists(resPath))
        {
            Debug.LogWarning("AssetBundle file not found: " + resPath);
            onLoadAB?.Invoke(null);
            yield break;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(resPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("AssetBundle file could not be read: " + resPath + " (" + e.Message + ")");
            onLoadAB?.Invoke(null);
            yield break;
        }
        var request = AssetBundle.LoadFromMemoryAsync(Mp3.ABWav(bytes));
        NotifacitionCenter.getInstance().postNotification(resPath, request);
        yield return request;
        onLoadAB?.Invoke(request.AssetBundle);
    }

    /// <summary>The open bundle kept under <paramref name="keyPath"/>, or null.</summary>
    public AssetBundle? GetAssetBundle(string keyPath) => mLoadedBundle.GetValueOrDefault(keyPath);

    /// <summary>Keeps <paramref name="bundle"/> under the full path unless one is kept there already.</summary>
    public void AddBundleCache(string resPath, AssetBundle bundle) => mLoadedBundle.TryAdd(resPath, bundle);

    /// <summary>Caches <paramref name="obj"/> under the full path unless an asset is cached there already.</summary>
    public void AddResCache(string resPath, EngineObject? obj) => mLoadedResDic.TryAdd(resPath, obj);

    public void UnloadAB(string path) => UnloadABFullPath(BuildPath(path));

    /// <summary>Closes the kept bundle, keeping its loaded assets: later loads of the path are served from the asset cache.</summary>
    public void UnloadABFullPath(string resPath)
    {
        if (mLoadedBundle.Remove(resPath, out var bundle) && bundle.IsAlive)
            bundle.Unload(false);
    }

    public void DeleteAB(string path) => DeleteABFullPath(BuildPath(path));

    /// <summary>Closes the kept bundle destroying its assets, and forgets the cached asset of the path (also of loads that closed their bundle).</summary>
    public void DeleteABFullPath(string resPath)
    {
        if (DetachABFullPath(resPath) is { IsAlive: true } bundle)
            bundle.Unload(true);
    }

    /// <summary>Forgets the kept bundle and the cached asset of the path, so the next load reads the file again; the bundle, still open, goes to the caller.</summary>
    internal AssetBundle? DetachABFullPath(string resPath)
    {
        mLoadedBundle.Remove(resPath, out var bundle);
        mLoadedResDic.Remove(resPath);
        return bundle;
    }

    /// <summary>Closes every kept bundle, destroying its assets, and forgets their cached assets.</summary>
    public void DeleteAllAB()
    {
        foreach (var (resPath, bundle) in mLoadedBundle)
        {
            if (bundle.IsAlive)
                bundle.Unload(true);
            mLoadedResDic.Remove(resPath);
        }
        mLoadedBundle.Clear();
    }

    /// <summary>One load per full path in flight: open the bundle, take the asset named after the file, keep or close the bundle, serve the waiting requests.</summary>
    private IEnumerator LoadBundleAsset(string fullPath, Type assetType, bool isUnload)
    {
        AssetBundle? bundle = null;
        yield return StartTask(EncryptAB(fullPath, opened => bundle = opened));
        EngineObject? asset = null;
        if (bundle != null)
        {
            asset = bundle.LoadAsset(Path.GetFileNameWithoutExtension(fullPath), assetType);
            if (isUnload)
                bundle.Unload(false);
            else
                mLoadedBundle[fullPath] = bundle;
        }
        Complete(fullPath, asset);
    }

    /// <summary>
    /// Caches the asset (null too) and serves the requests that waited for it, in the order they came.
    /// The path stops being "loading" first, and a failing callback is logged, so the others are still
    /// served and a later request of the path completes.
    /// </summary>
    private void Complete(string fullPath, EngineObject? asset)
    {
        mLoadedResDic[fullPath] = asset;
        if (!mLoadingResActionDic.Remove(fullPath, out var waiting))
            return;
        foreach (var action in waiting)
        {
            try
            {
                action.Deliver(asset);
            }
            catch (Exception e)
            {
                Debug.LogError("ZelmorResourceManager: a callback for " + fullPath + " failed: " + e);
            }
        }
    }
}
