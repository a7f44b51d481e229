using System.Collections;
using System.Globalization;
using Vexal;
using Vexal.Lua;
using Vexal.UI;

namespace Vantor;

/// <summary>
/// Loads players' head pictures for the scripts: single pictures go to a Lua callback and into a disk
/// cache for the rest of the run; rank-list pictures are queued with the scene objects that show them
/// and loaded one after another into a memory cache. Lives in the start scene. Pictures are fetched
/// over http or https only, at most <see cref="MaxPictureBytes"/> and within the engine's picture-size
/// limit; a body that is no picture fails like a download error.
/// </summary>
public sealed class ZelmorHeadManager : Behaviour
{
    public const long MaxPictureBytes = 2 << 20;
    public const int TimeoutSeconds = 30;

    private static ZelmorHeadManager? mInstance;

    /// <summary>The disk cache folder.</summary>
    public string path = "";

    [NonSerializedState]
    public List<string> rankHeadInfoURL = [];

    [NonSerializedState]
    public List<Scenode?> rankHeadInfoObj = [];

    /// <summary>Rank pictures by address.</summary>
    [NonSerializedState]
    public Dictionary<string, Texture2D> mHeadList = [];

    /// <summary>Default head pictures for the scripts, set on the component.</summary>
    public List<Texture2D> defaultHeadTex = [];

    private FrameTask? _rankTask;

    /// <summary>The head manager of the loaded scenes, remembered once found; null when the scene has none.</summary>
    public static ZelmorHeadManager? Instance
    {
        get
        {
            if (mInstance == null)
                mInstance = Engine.Current?.Scenes.FindComponent<ZelmorHeadManager>();
            return mInstance == null ? null : mInstance;
        }
    }

    protected override void Awake() => Init();

    /// <summary>Empties the disk cache (deleting and re-making its folder), the queues and the memory cache.</summary>
    public void Init()
    {
        path = Application.PersistentDataPath + "/TextureCache/";
        try
        {
            if (Directory.Exists(path))
                Directory.Delete(path, recursive: true);
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("The head picture cache " + path + " cannot be emptied (" + e.Message + "); pictures are downloaded again. Check the data folder's space and permissions.");
        }
        rankHeadInfoURL = [];
        rankHeadInfoObj = [];
        mHeadList = [];
    }

    /// <summary>Loads the picture at <paramref name="url"/> for a script; <paramref name="userId"/> is not used.</summary>
    public void GetUserHeadTexture(string userId, string url, LuaTable? lt, LuaFunction? callback)
    {
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("The head picture cache " + path + " cannot be made (" + e.Message + ").");
        }
        GetAsyncTexture(userId, url, lt, callback);
    }

    /// <summary>
    /// Calls <paramref name="callback"/> with (<paramref name="lt"/>, picture), or (picture) without a table,
    /// from the disk cache when the picture was downloaded in this run, otherwise after downloading it.
    /// A failed download is logged and calls nothing. The callback is released afterwards.
    /// </summary>
    public void GetAsyncTexture(string userId, string url, LuaTable? lt, LuaFunction? callback)
    {
        var file = CacheFile(url);
        StartTask(File.Exists(file) ? LoadLocal(url, file, lt, callback) : Download(url, file, lt, callback));
    }

    public void AddRankHeadInfo(string url, Scenode? obj)
    {
        rankHeadInfoURL.Add(url);
        rankHeadInfoObj.Add(obj);
    }

    public void BeginLoadRankHead() => _rankTask = StartTask(LoadRankHeads());

    /// <summary>Empties both queues and stops the rank loading.</summary>
    public void StopLoadRankHead()
    {
        rankHeadInfoURL = [];
        rankHeadInfoObj = [];
        if (_rankTask != null)
            StopTask(_rankTask);
        _rankTask = null;
    }

    /// <summary>Forgets the memory cache; pictures already shown stay on their widgets.</summary>
    public void UnLoad() => mHeadList = [];

    /// <summary>Deletes the disk cache; the next <see cref="GetUserHeadTexture"/> makes its folder again.</summary>
    public void ClearAllHeadTexture()
    {
        try
        {
            if (Directory.Exists(path))
                Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("The head picture cache " + path + " cannot be deleted (" + e.Message + ").");
        }
    }

    /// <summary>The cache file of an address: the decimal 32-bit FNV-1a hash of its UTF-16 code units.</summary>
    public string CacheFile(string url)
    {
        uint hash = 2166136261;
        foreach (char c in url)
            hash = (hash ^ c) * 16777619;
        return path + unchecked((int)hash).ToString(CultureInfo.InvariantCulture);
    }

    private IEnumerator Download(string url, string file, LuaTable? lt, LuaFunction? callback)
    {
        try
        {
            var fetch = new PictureFetch(url);
            yield return fetch.Run();
            if (fetch.Picture is not { } picture)
            {
                Debug.LogError("url " + LogText.Url(url) + " Error " + fetch.Error);
                yield break;
            }
            try
            {
                AtomicFile.WriteAllBytes(file, picture.EncodeToPNG());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("The head picture of " + LogText.Url(url) + " cannot be cached (" + e.Message + "); it is downloaded again next time.");
            }
            Deliver(picture, lt, callback);
        }
        finally
        {
            callback?.Dispose();
        }
    }

    private IEnumerator LoadLocal(string url, string file, LuaTable? lt, LuaFunction? callback)
    {
        using var request = new WebRequest(new Uri(file).AbsoluteUri) { DownloadHandler = new DownloadHandlerTexture(MaxPictureBytes) };
        var operation = request.Send();
        yield return operation;
        if (operation.Result == WebRequestResult.Success && request.DownloadHandler is DownloadHandlerTexture { Texture: { } picture })
        {
            try
            {
                Deliver(picture, lt, callback);
            }
            finally
            {
                callback?.Dispose();
            }
            yield break;
        }
        Debug.LogWarning("The cached head picture " + file + " cannot be read (" + operation.Error + "); it is downloaded again.");
        File.Delete(file);
        yield return Download(url, file, lt, callback);
    }

    private static void Deliver(Texture2D picture, LuaTable? lt, LuaFunction? callback)
    {
        if (callback == null)
            return;
        try
        {
            if (lt != null)
                callback.Call(lt, picture);
            else
                callback.Call(picture);
        }
        catch (LuaException e)
        {
            Debug.LogError("The head picture callback failed: " + e.Message);
        }
    }

    private IEnumerator LoadRankHeads()
    {
        for (int i = 0; i < rankHeadInfoURL.Count && i < rankHeadInfoObj.Count; i++)
        {
            var obj = rankHeadInfoObj[i];
            if (obj == null)
                continue;
            var url = rankHeadInfoURL[i];
            if (mHeadList.TryGetValue(url, out var cached))
            {
                Show(obj, cached);
                continue;
            }
            var fetch = new PictureFetch(url);
            yield return fetch.Run();
            if (fetch.Picture is not { } picture)
            {
                Debug.LogWarning("url " + LogText.Url(url) + " Error " + fetch.Error);
                continue;
            }
            mHeadList[url] = picture;
            if (obj != null)
                Show(obj, picture);
        }
        rankHeadInfoURL = [];
        rankHeadInfoObj = [];
        _rankTask = null;
    }

    private static void Show(Scenode obj, Texture2D picture)
    {
        if (obj.GetComponent<UITexture>() is { } widget)
            widget.mainTexture = picture;
        else
            Debug.LogWarning("The rank head object " + obj.Name + " has no UITexture to show its picture on.");
    }

    /// <summary>One picture download: http or https only, capped in bytes and picture size.</summary>
    private sealed class PictureFetch(string url)
    {
        public Texture2D? Picture { get; private set; }

        public string Error { get; private set; } = "";

        public IEnumerator Run()
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            {
                Error = "only http and https addresses of head pictures are fetched";
                yield break;
            }
            using var request = new WebRequest(url) { DownloadHandler = new DownloadHandlerTexture(MaxPictureBytes), TimeoutSeconds = TimeoutSeconds };
            var operation = request.Send();
            yield return operation;
            if (operation.Result == WebRequestResult.Success && request.DownloadHandler is DownloadHandlerTexture { Texture: { } picture })
                Picture = picture;
            else
                Error = operation.Error ?? "the answer holds no picture";
        }
    }
}
