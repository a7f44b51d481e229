using Vexal;

namespace Vantor;

/// <summary>
/// Loads the art of the hall and the games from scrambled bundle files below the data folder: templates
/// (handed out as fresh instances), textures, audio clips and texts. Loads are asynchronous and deliver
/// to a callback on the main thread. Two caches keyed by the bundle's full path keep loaded assets and
/// bundles left open; simultaneous requests for one file share a single read and open.
/// Registered at start-up as "ZelmorResourceManager".
/// </summary>
public sealed partial class ZelmorResourceManager : Manager
{
    public const string BundleExtension = ".vexal3d";

    /// <summary>What a typed load asks for; the path rule does not depend on it.</summary>
    public enum ResType
    {
        frabel = 0,
        texture = 1,
        audio = 2,
        text = 3,
    }

    private readonly Dictionary<string, AssetBundle> mLoadedBundle = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<LoadAction>> mLoadingResActionDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EngineObject?> mLoadedResDic = new(StringComparer.Ordinal);

    /// <summary>File extensions by resource kind, for scripts (for example the list they pass to <see cref="CheckExtendExists"/>).</summary>
    public Dictionary<ResType, string[]> ResExtends = [];

    /// <summary>The full path of a bundle: DataPath + <paramref name="path"/>, with ".vexal3d" added unless it ends with it.</summary>
    public string BuildPath(string path, ResType type = ResType.frabel) =>
        Util.DataPath + path + (path.EndsWith(BundleExtension, StringComparison.Ordinal) ? "" : BundleExtension);

    /// <summary>The script folder of game package <paramref name="gameID"/>: DataPath + "Game_" + id + "/lua/lua" + pointer width.</summary>
    public string GetGameLuaPath(int gameID) => ScriptFolders.GamePackage(gameID);

    /// <summary>Delivers a new instance of the template named after the bundle file; a missing template is logged and not delivered.</summary>
    public void LoadScenodeRes(string path, Action<Scenode?>? onLoadComplete, bool isUnload) =>
        LoadRes<Scenode>(path, ResType.frabel, isUnload, template =>
        {
            if (template == null)
            {
                Debug.LogError("LoadScenodeRes failed, frabel is null: " + path);
                return;
            }
            onLoadComplete?.Invoke(Scenode.Instantiate(template));
        });

    public void LoadTextureRes(string path, Action<Texture2D?>? onLoadComplete, bool isUnload) =>
        LoadRes(path, ResType.texture, isUnload, onLoadComplete);

    public void LoadAudioClipRes(string path, Action<AudioClip?>? onLoadComplete, bool isUnload) =>
        LoadRes(path, ResType.audio, isUnload, onLoadComplete);

    /// <summary>Delivers the text, then drops the bundle and the cached asset, so the next request reads the file again.</summary>
    public void LoadTextAssetRes(string path, Action<string>? onLoadComplete) =>
        LoadRes<TextAsset>(path, ResType.text, isUnload: false, asset =>
        {
            // A merged request may receive the asset after an earlier one dropped it: its text is still there.
            if (asset is null)
                return;
            onLoadComplete?.Invoke(asset.Text);
            DeleteABFullPath(BuildPath(path));
        });

    /// <summary>Empties the caches and the waiting lists (no bundle is closed), then calls <paramref name="func"/>.</summary>
    public void Initialize(Action? func)
    {
        mLoadingResActionDic.Clear();
        mLoadedResDic.Clear();
        mLoadedBundle.Clear();
        func?.Invoke();
    }

    protected override void OnDestroy() => DeleteAllAB();

    /// <summary>
    /// The typed load: served from the asset cache at once, joined to the load in flight for the same file,
    /// or started as a new bundle load whose asset type is <typeparamref name="T"/>.
    /// </summary>
    private void LoadRes<T>(string path, ResType type, bool isUnload, Action<T?>? onLoadComplete) where T : EngineObject
    {
        var fullPath = BuildPath(path, type);
        if (mLoadedResDic.TryGetValue(fullPath, out var cached))
        {
            onLoadComplete?.Invoke(cached as T);
            return;
        }
        var action = LoadAction.For(onLoadComplete);
        if (mLoadingResActionDic.TryGetValue(fullPath, out var waiting))
        {
            waiting.Add(action);
            return;
        }
        mLoadingResActionDic[fullPath] = [action];
        StartTask(LoadBundleAsset(fullPath, typeof(T), isUnload));
    }
}
